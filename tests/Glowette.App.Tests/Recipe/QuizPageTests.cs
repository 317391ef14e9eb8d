/*
 * Drives the quiz page through its states without an application controller: the constructor
 * builds the page and calls Init and Show itself, as the stack would. The tests then tap controls,
 * call the back hook or run a script, and check the state machine's current state along with what
 * is visible.
 */
using Glowette.Engine.Host;
using Glowette.Engine.Pages;
using Glowette.Engine.UI;

namespace Glowette.App.Tests.Recipe;

/// <summary>The page of PAGES.md, alone in a headless scene: by its controls, by Esc and by a script.</summary>
public class QuizPageTests : SceneTest
{
    private readonly QuizScreenController _page;

    public QuizPageTests()
    {
        _page = QuizScreenController.Create(UiSystem.Root);
        _page.Init();
        _page.Show(TransitionStyle.NONE, null);
        Step();
    }

    [Fact]
    public void TheButtonsMoveBetweenTheStatesAndEscGoesBackToTheQuestion()
    {
        Assert.IsType<QuizAskState>(_page.States.Current);
        Assert.False(_page.View.Answer.ActiveSelf);
        Click(_page.View.RevealButton);
        Assert.IsType<QuizAnswerState>(_page.States.Current);
        Assert.True(_page.View.Answer.ActiveSelf);
        _page.OnBackKey();
        Assert.IsType<QuizAskState>(_page.States.Current);
        Assert.False(_page.View.Answer.ActiveSelf);
    }

    [Fact]
    public void AStateThatHasEndedKeepsNoHandler()
    {
        // Kept from before the taps, because Current holds a different object after each change.
        var ask = _page.States.Current!;
        Click(_page.View.RevealButton);
        Click(_page.View.AgainButton);
        Assert.True(ask.HasEnded);
        // The reveal button is live again for the new question state only: one tap, one change.
        Click(_page.View.RevealButton);
        Assert.IsType<QuizAnswerState>(_page.States.Current);
        _page.Hide(TransitionStyle.NONE, null);
        // There is no stack in this scene to call the hook, so the test calls it after Hide.
        _page.RemovedFromStack();
        Assert.Null(_page.States.Current);
    }

    [Fact]
    public void AScriptClicksTheControlsByName()
    {
        var output = new StringWriter();
        // The script finds controls by the names given in QuizScreenView.Build; renaming one there
        // breaks this test. A result other than 0 fails with the script's output as the message.
        int code = EngineHost.RunScriptHeadless("click RevealButton\nexpect-text Answer #FF4F9A\nclick AgainButton\nwait-for RevealButton", "quiz", output);
        Assert.True(code == 0, output.ToString());
        Assert.IsType<QuizAskState>(_page.States.Current);
    }
}
