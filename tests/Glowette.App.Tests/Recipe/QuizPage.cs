/*
 * Asks a question and reveals its answer on one page, with each of the two views held by a state
 * of the page's state machine. Init must run before a ShowQuizMessage can bring the page up; each
 * Show then starts a new QuizAskState, and the buttons swap that state for a QuizAnswerState and
 * back. Both states work on the one view the controller holds, switching its controls on and off
 * instead of building new ones.
 */
using Glowette.Engine;
using Glowette.Engine.Pages;
using Glowette.Engine.UI;

namespace Glowette.App.Tests.Recipe;

// The worked example of PAGES.md, kept compiling and tested here: a page with two states.

/// <summary>Asks the stack to show the quiz page.</summary>
public sealed class ShowQuizMessage : Message { }

/// <summary>The quiz page's layout; no behaviour.</summary>
public sealed class QuizScreenView
{
    public UIElement Root = null!;
    public Label Question = null!;
    public Label Answer = null!;
    public Button RevealButton = null!;
    public Button AgainButton = null!;

    public static QuizScreenView Build(UIElement parent)
    {
        var v = new QuizScreenView();
        var root = v.Root = Ui.Element(parent, nameof(QuizScreenController));
        Ui.Background(root);
        Ui.Title(root, "QuizTitle", "Quick quiz").DockTop(96, 110, 48, 48);
        v.Question = Ui.Label(root, "Question", "Which colour is Glow pink?", TextStyle.Body).Place(96, 400, 888, 120);
        v.Answer = Ui.Label(root, "Answer", "#FF4F9A", TextStyle.Headline).Place(96, 560, 888, 160);
        v.RevealButton = Ui.PrimaryButton(root, "RevealButton", "Show the answer").Place(220, 1600, 640, Theme.ButtonHeight);
        // Takes the same rectangle as the reveal button, so each state has to switch one of the
        // two off when it enters.
        v.AgainButton = Ui.SecondaryButton(root, "AgainButton", "Again").Place(220, 1600, 640, Theme.ButtonHeight);
        return v;
    }
}

/// <summary>The page: shows the question first on every visit; Esc on the answer goes back to the question.</summary>
public sealed class QuizScreenController : ScreenController
{
    public QuizScreenView View { get; private set; } = null!;
    public StateMachine States { get; } = new(nameof(QuizScreenController));

    public override void Init() => Lifetime.Listen<ShowQuizMessage>(_ => MakeScreenVisible());

    public override void Show(TransitionStyle style, Action? callback)
    {
        base.Show(style, callback);
        // A new state on each Show puts the page back on the question, whichever state it was left
        // in.
        States.Change(new QuizAskState(this));
    }

    public override void RemovedFromStack() => States.Clear();

    public override void OnBackKey()
    {
        // The current state is asked first; the answer state returns true, which keeps the base
        // handling from running.
        if (!States.OnBackKey()) base.OnBackKey();
    }

    protected override void Update() => States.Update(Time.DeltaTime);

    protected override void OnDestroy()
    {
        // Ends the state here too, for a page that is destroyed while it is still on the stack.
        States.Clear();
        base.OnDestroy();
    }

    public static QuizScreenController Create(UIElement parent)
    {
        var view = QuizScreenView.Build(parent);
        // The view is set before the component joins its element, so a hook that runs from then on
        // finds it.
        return view.Root.AddComponent(new QuizScreenController { View = view });
    }
}

/// <summary>The question, with the button that reveals the answer.</summary>
public sealed class QuizAskState(QuizScreenController page) : PageState
{
    protected override void Enter()
    {
        page.View.Answer.SetActive(false);
        page.View.AgainButton.SetActive(false);
        page.View.RevealButton.SetActive(true);
    }

    /// <summary>
    /// The click is subscribed through s, so it ends with the state and a later question state does
    /// not react twice to one tap.
    /// </summary>
    protected override void Attach(Subscriptions s) =>
        s.Click(page.View.RevealButton, () => page.States.Change(new QuizAnswerState(page)));
}

/// <summary>The answer, with a way to start again.</summary>
public sealed class QuizAnswerState(QuizScreenController page) : PageState
{
    protected override void Enter()
    {
        page.View.Answer.SetActive(true);
        page.View.RevealButton.SetActive(false);
        page.View.AgainButton.SetActive(true);
    }

    protected override void Attach(Subscriptions s) =>
        s.Click(page.View.AgainButton, () => page.States.Change(new QuizAskState(page)));

    public override bool OnBackKey()
    {
        page.States.Change(new QuizAskState(page));
        return true;
    }
}
