/*
 * Lays out a scrolling card of debug options and keeps its controls in step with the options
 * object. Build creates the controls, fills the lookups keyed by option name, and adds the
 * component only once the references its handlers need are set. Values flow in through
 * PropertyChanged or Refresh, both ending in OnPropertyChanged. They flow out through
 * CommitNumber, which parses a field, calls the option's setter and then reads the value back.
 * Awake and OnDestroy pair the event subscriptions with the shared back-handler list.
 */
using System.Globalization;
using System.Numerics;
using Glowette.App;
using Glowette.Engine;
using Glowette.Engine.UI;

namespace Glowette.Services;

/// <summary>
/// The options panel: every entry of one options object, grouped under its category: actions as
/// buttons, numbers as fields, texts as labels. Controls are named "Debug" + the entry's name.
/// </summary>
public sealed class DebugOptionsPanel : Component
{
    public const float CardWidth = 984;
    public const float CardHeight = 1728;
    private const float Inner = CardWidth - 2 * Theme.ScreenMargin;

    public CanvasGroupController Canvas = null!;
    public UIElement Card = null!;
    public Button CloseButton = null!;
    public UIElement Scrim = null!;
    public DebugOptions Options = null!;
    public readonly Dictionary<string, TextInput> NumberFields = new();
    public readonly Dictionary<string, Label> TextLabels = new();
    /// <summary>
    /// Holds number and text options but no actions, so a change reported under an action's name is
    /// ignored by OnPropertyChanged.
    /// </summary>
    private readonly Dictionary<string, DebugOption> _byName = new();
    private Tween? _pop;

    public bool IsOpen => Canvas.IsShown;

    protected override void Awake()
    {
        CloseButton.Clicked += Close;
        Scrim.Clicked += Close;
        Options.PropertyChanged += OnPropertyChanged;
        ApplicationController.OverlayBackHandlers.Add(CloseOnBack);
    }

    protected override void OnDestroy()
    {
        // The back-handler list is shared by the application, so an entry left behind would keep
        // calling into this destroyed panel.
        ApplicationController.OverlayBackHandlers.Remove(CloseOnBack);
        CloseButton.Clicked -= Close;
        Scrim.Clicked -= Close;
        Options.PropertyChanged -= OnPropertyChanged;
        _pop?.Kill();
    }

    public void Open()
    {
        // Refreshing comes before the shown check, so calling Open on an open panel updates its
        // values without replaying the animation.
        Refresh();
        if (Canvas.IsShown) return;
        // Two running tweens would both write the card's scale, so the earlier one is stopped
        // first.
        _pop?.Kill();
        var card = Card;
        _pop = Tweens.Float(Theme.PopupStartScale, 1f, Theme.PopupSeconds, s => card.Scale = new Vector2(s, s), this).SetEase(Ease.OutBack);
        Canvas.Show(Theme.PanelFadeSeconds, null);
    }

    /// <summary>
    /// Returns true only when it closed the panel; a hidden panel answers false and does nothing.
    /// </summary>
    private bool CloseOnBack()
    {
        if (!IsOpen) return false;
        Close();
        return true;
    }

    public void Close()
    {
        // Text left uncommitted in a field does not last: the next Open overwrites it with the
        // option's value.
        foreach (var f in NumberFields.Values) f.Blur();
        Canvas.Hide(Theme.PanelFadeSeconds, null);
    }

    /// <summary>Shows every value as it stands.</summary>
    public void Refresh()
    {
        foreach (var name in NumberFields.Keys.ToList()) OnPropertyChanged(this, name);
        foreach (var name in TextLabels.Keys.ToList()) OnPropertyChanged(this, name);
    }

    private void OnPropertyChanged(object sender, string property)
    {
        if (!_byName.TryGetValue(property, out var option)) return;
        // The text is set without notifying, so showing a value is not taken for user input. The
        // invariant culture matches the parsing in CommitNumber.
        if (NumberFields.TryGetValue(property, out var field) && option.GetNumber != null)
            field.SetTextWithoutNotify(option.GetNumber().ToString(CultureInfo.InvariantCulture));
        if (TextLabels.TryGetValue(property, out var label) && option.GetText != null)
            label.Text = option.GetText();
    }

    /// <summary>Writes a number field's text to its option; text that is no whole number puts the value back.</summary>
    public void CommitNumber(string name)
    {
        if (!_byName.TryGetValue(name, out var option) || !NumberFields.TryGetValue(name, out var field)) return;
        // Only an optional sign and digits within int range pass: "-5" is accepted, while "1,000",
        // "1.5", "2147483648" and empty text are refused. The style allows no surrounding spaces,
        // hence the Trim.
        if (int.TryParse(field.Text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            option.SetNumber?.Invoke(value);
        else
            Log.Warning($"DebugOptionsPanel -> \"{field.Text}\" is not a whole number; {name} unchanged");
        // Runs after success too, so the field shows what the option now holds rather than what
        // was typed; if 7 is stored from "007", it reads "7".
        OnPropertyChanged(this, name);
    }

    public static DebugOptionsPanel Build(UIElement parent, DebugOptions options)
    {
        var root = Ui.Overlay(parent, "DebugPanel");
        var scrim = Ui.Scrim(root, "DebugScrim");
        var card = Ui.Panel(root, "DebugCard").Centered(CardWidth, CardHeight);

        Ui.Label(card, "DebugTitle", "Debug", TextStyle.Title, Alignment.Left).Place(Theme.ScreenMargin, 40, 600, 112);
        var close = card.Add(new Button("DebugCloseButton")
        {
            Circle = true,
            Color = Palette.BlushWhite,
            OutlineColor = Palette.WithAlpha(Palette.GlowPink, 0.35f),
            OutlineWidth = Theme.OutlineWidth,
        }).Place(CardWidth - Theme.ScreenMargin - 96, 48, 96, 96);
        close.Add(new CloseGlyph("Icon") { RaycastTarget = false }).Stretch();

        var list = card.Add(new ScrollView("DebugList")).Place(0, 176, CardWidth, CardHeight - 176 - 24);

        var panel = new DebugOptionsPanel { Card = card, CloseButton = close, Scrim = scrim, Options = options };
        float y = 0;
        // GroupBy keeps categories in order of first appearance, and y carries the running top
        // edge from row to row.
        foreach (var group in options.Options().GroupBy(o => o.Category))
        {
            // Button and number rows already leave Theme.Gap beneath them, so only the remainder
            // of GroupGap is added; the first group gets none.
            if (y > 0) y += Theme.GroupGap - Theme.Gap;
            Ui.Label(list.Content, "DebugGroup " + group.Key, group.Key, TextStyle.Heading, Alignment.Left, Palette.Berry)
                .Place(Theme.ScreenMargin, y, Inner, 56);
            y += 56 + 16;
            var actions = group.Where(o => o.Kind == DebugOptionKind.Action).ToList();
            float w = (Inner - Theme.Gap) / 2;
            for (int i = 0; i < actions.Count; i++)
            {
                var o = actions[i];
                ActionButton(list.Content, o).Place(Theme.ScreenMargin + (i % 2) * (w + Theme.Gap), y, w, Theme.ButtonHeight);
                // Moves down after a right-hand button or the last one. With three actions, y
                // advances after indexes 1 and 2, giving two rows.
                if (i % 2 == 1 || i == actions.Count - 1) y += Theme.ButtonHeight + Theme.Gap;
            }
            foreach (var o in group.Where(o => o.Kind != DebugOptionKind.Action))
            {
                // Names must be unique across all categories, because a repeated name replaces the
                // earlier entry here and in the control lookups.
                panel._byName[o.Name] = o;
                if (o.Kind == DebugOptionKind.Number)
                {
                    y = NumberRow(panel, list.Content, o, y);
                }
                else
                {
                    var label = Ui.Label(list.Content, "Debug" + o.Name, "", TextStyle.Caption, Alignment.Left).Place(Theme.ScreenMargin, y, Inner, 44);
                    label.Wrap = false;
                    label.MinFontSize = 20;
                    panel.TextLabels[o.Name] = label;
                    y += 44 + 8;
                }
            }
        }
        // The content height must cover the final y, which is known only after the last row is
        // placed.
        list.Content.SetHeight(y + Theme.Gap);

        panel.Canvas = root.AddComponent<CanvasGroupController>();
        root.AddComponent(panel);
        // Labels and fields are created without values; this first pass fills them.
        panel.Refresh();
        return panel;
    }

    private static Button ActionButton(UIElement parent, DebugOption o)
    {
        var b = Ui.SecondaryButton(parent, "Debug" + o.Name, o.Label);
        if (o.Destructive)
        {
            b.OutlineColor = Palette.Coral;
            b.Label!.Color = Palette.Coral;
        }
        b.Label!.MinFontSize = 28;
        var run = o.Invoke;
        // Logs on execution, so a destructive action is logged once confirmed, not when its button
        // is pressed.
        void Run()
        {
            Log.Info("DebugOptionsPanel -> " + o.Name);
            run?.Invoke();
        }
        // What cannot be undone is asked first.
        b.Clicked += o.Destructive
            ? () => Message.BroadCast(new AlertMessage(o.Label + "? This cannot be undone.", "Yes", "Cancel", Run, null, true))
            : Run;
        return b;
    }

    /// <summary>
    /// Places label, field and Set button in one row and returns the top of the next. The field
    /// takes what Inner leaves after the 200 label, the 216 button and two gaps, so the button ends
    /// at the right margin.
    /// </summary>
    private static float NumberRow(DebugOptionsPanel panel, UIElement content, DebugOption o, float y)
    {
        Ui.Label(content, "Debug" + o.Name + "Label", o.Label, TextStyle.Body, Alignment.Left).Place(Theme.ScreenMargin, y, 200, Theme.FieldHeight);
        // Eleven characters are enough for the longest int, "-2147483648".
        var field = content.Add(new TextInput("Debug" + o.Name)
        {
            Color = Palette.BlushWhite,
            CornerRadius = Theme.FieldRadius,
            OutlineColor = Palette.WithAlpha(Palette.Lilac, 0.6f),
            OutlineWidth = 3,
            MaxLength = 11,
            FontSize = 40,
            Shadow = new ShadowStyle(Palette.WithAlpha(Palette.Ink, 0.06f), new Vector2(0, 4), 12),
        }).Place(Theme.ScreenMargin + 200 + Theme.Gap, y, Inner - 200 - 2 * Theme.Gap - 216, Theme.FieldHeight);
        var set = Ui.PrimaryButton(content, "Debug" + o.Name + "Set", "Set").Place(Theme.ScreenMargin + Inner - 216, y - 4, 216, Theme.ButtonHeight);
        string name = o.Name;
        field.Submitted += _ => panel.CommitNumber(name);
        set.Clicked += () => panel.CommitNumber(name);
        panel.NumberFields[name] = field;
        return y + Theme.ButtonHeight + Theme.Gap;
    }

    /// <summary>The close cross: two Ink strokes with round caps.</summary>
    private sealed class CloseGlyph(string name) : UIElement(name)
    {
        protected override void OnDraw(DrawContext ctx)
        {
            // Strokes reach 20% of the shorter side from the centre along each axis: at 96 by 96
            // they run between 28.8 and 67.2.
            var c = ctx.Size / 2;
            float r = MathF.Min(ctx.Size.X, ctx.Size.Y) * 0.2f;
            UiRenderer.Line(ctx, c + new Vector2(-r, -r), c + new Vector2(r, r), 8, Palette.Ink);
            UiRenderer.Line(ctx, c + new Vector2(r, -r), c + new Vector2(-r, r), 8, Palette.Ink);
        }
    }
}
