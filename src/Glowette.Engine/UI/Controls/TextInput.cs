/*
 * Implements an editable text field and the clipboard access it uses. OnUiTick reads the keyboard
 * while the field is focused and calls the editing methods; pointer events set caret and selection
 * through IndexAtScreen. Typing, pasting and deleting end in Insert, which replaces the range
 * between caret and anchor, records undo snapshots and raises TextChanged, while Undo and Redo
 * swap whole snapshots and the Text setter bypasses that history. Drawing fetches the cached
 * layout, updates the scroll offset so that the caret is visible, and only then computes the text
 * origin, which depends on that offset.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using InputState = Glowette.Engine.Input.Input;

namespace Glowette.Engine.UI;

/// <summary>The system clipboard through raylib once a window exists; an in-process one before (tests).</summary>
public static class Clipboard
{
    /// <summary>
    /// Last text stored through Set, returned by Get while there is no window or when reading the
    /// system clipboard throws.
    /// </summary>
    private static string _local = "";

    public static string Get()
    {
        try
        {
            if (Raylib.IsWindowReady()) return Raylib.GetClipboardText_() ?? "";
        }
        catch (Exception e) { Log.Warning($"Clipboard -> cannot read the clipboard: {e.Message}"); }
        return _local;
    }

    public static void Set(string text)
    {
        _local = text ?? "";
        try
        {
            if (Raylib.IsWindowReady()) Raylib.SetClipboardText(_local);
        }
        catch (Exception e) { Log.Warning($"Clipboard -> cannot write the clipboard: {e.Message}"); }
    }
}

/// <summary>
/// An editable text field, single or multi-line: caret, selection, typing, Backspace/Delete,
/// arrows (Ctrl for words, Shift to select), Home/End, Ctrl+A/C/X/V, a length limit, a placeholder,
/// and changed/submitted events. Click to focus; Esc or a click elsewhere leaves it.
/// </summary>
public class TextInput : Image, IFocusable
{
    private string _text = "";
    /// <summary>
    /// Positions in UTF-16 units from 0 to the text length. The caret is the moving end and the
    /// anchor the fixed end of the selection; equal values mean nothing is selected, and the caret
    /// may lie before the anchor.
    /// </summary>
    private int _caret, _anchor;
    /// <summary>
    /// Seconds since the blink was last restarted, and the scroll offsets that KeepCaretVisible
    /// sets while drawing and TextOrigin reads.
    /// </summary>
    private float _blink, _scrollX, _scrollY;
    /// <summary>
    /// Snapshots of text, caret and anchor, newest last, taken just before an edit or a step
    /// replaces them.
    /// </summary>
    private readonly List<(string text, int caret, int anchor)> _undo = new(), _redo = new();
    private bool _lastWasTyping;
    private TextLayout? _layout;
    private (string, float, bool, float, int, FontFace) _layoutKey;

    public TextInput(string name, bool multiLine = false) : base(name)
    {
        MultiLine = multiLine;
        Color = Color.White;
        CornerRadius = UiStyle.FieldRadius;
        OutlineColor = UiStyle.FieldOutline;
        OutlineWidth = 4;
        RegisterTick();
    }

    public bool MultiLine { get; set; }
    /// <summary>Most characters allowed (0: no limit).</summary>
    public int MaxLength { get; set; }
    public string Placeholder { get; set; } = "";
    /// <summary>Hide the placeholder even while the field is empty.</summary>
    public bool ShowPlaceholder { get; set; } = true;
    public FontFace Face { get; set; } = UiStyle.BodyFace;
    public float FontSize { get; set; } = 36;
    public Color TextColor { get; set; } = UiStyle.Text;
    public Color PlaceholderColor { get; set; } = UiColor.WithAlpha(UiStyle.TextSoft, 0.7f);
    public Color CaretColor { get; set; } = UiStyle.Accent;
    public Color SelectionColor { get; set; } = UiColor.WithAlpha(UiStyle.AccentSoft, 0.45f);
    public Color FocusOutlineColor { get; set; } = UiStyle.Accent;
    public Thickness Padding { get; set; } = new(32, 24);
    /// <summary>Horizontal placement of single-line text (left by default).</summary>
    public Alignment TextAlignment { get; set; } = Alignment.Left;
    public bool ReadOnly { get; set; }

    /// <summary>Raised with the new text after every change (typing or the setter).</summary>
    public event Action<string>? TextChanged;
    /// <summary>Enter in a single-line field.</summary>
    public event Action<string>? Submitted;
    public event Action<bool>? FocusChanged;

    public override string? DisplayText => _text;
    public bool IsFocused => UiSystem.Focused == this;

    public string Text
    {
        get => _text;
        set
        {
            if (SetTextInternal(value)) TextChanged?.Invoke(_text);
        }
    }

    public void SetTextWithoutNotify(string value) => SetTextInternal(value);

    private bool SetTextInternal(string? value)
    {
        value = Sanitize(value ?? "");
        if (MaxLength > 0 && value.Length > MaxLength) value = value[..MaxLength];
        if (value == _text) return false;
        _text = value;
        // The caret and anchor stay where they are unless the new text is too short for them; no
        // undo step is recorded.
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        return true;
    }

    private string Sanitize(string s)
    {
        if (s.Length == 0) return s;
        var sb = new StringBuilder(s.Length);
        // Line breaks are kept only in a multi-line field and tabs become one space, so
        // "a\r\nb\tc" turns into "a b c" in a single-line one; other control characters, a lone
        // carriage return included, are dropped.
        foreach (var ch in s.Replace("\r\n", "\n"))
        {
            if (ch == '\n') { sb.Append(MultiLine ? '\n' : ' '); continue; }
            if (ch == '\t') { sb.Append(' '); continue; }
            if (char.IsControl(ch)) continue;
            sb.Append(ch);
        }
        return sb.ToString();
    }

    public int CaretIndex
    {
        get => _caret;
        set { _caret = _anchor = Math.Clamp(value, 0, _text.Length); _blink = 0; }
    }

    public int SelectionStart => Math.Min(_caret, _anchor);
    public int SelectionEnd => Math.Max(_caret, _anchor);
    public bool HasSelection => _caret != _anchor;
    public string SelectedText => _text[SelectionStart..SelectionEnd];

    public void Select(int start, int end)
    {
        // The end becomes the caret, so Select(5, 2) covers the same range as Select(2, 5) but
        // with the caret at its front.
        _anchor = Math.Clamp(start, 0, _text.Length);
        _caret = Math.Clamp(end, 0, _text.Length);
    }

    public void SelectAll() => Select(0, _text.Length);

    public void Focus() => UiSystem.SetFocus(this);
    public void Blur() { if (IsFocused) UiSystem.SetFocus(null); }

    void IFocusable.OnFocus()
    {
        // Focus from code (or Tab) puts the caret at the end; a click then moves it under the pointer.
        _caret = _anchor = _text.Length;
        _blink = 0;
        FocusChanged?.Invoke(true);
    }

    void IFocusable.OnBlur()
    {
        _anchor = _caret;
        FocusChanged?.Invoke(false);
    }

    // ---- editing ----

    /// <summary>Replaces the selection with text (typing, pasting), respecting the length limit.</summary>
    public void Insert(string s)
    {
        if (ReadOnly) return;
        s = Sanitize(s);
        int start = SelectionStart, end = SelectionEnd;
        // The selected characters are about to go, so they count as free: a full field with a
        // limit of 10 and 3 selected has room for 3.
        int room = MaxLength > 0 ? MaxLength - (_text.Length - (end - start)) : int.MaxValue;
        if (room <= 0 && s.Length > 0 && start == end) return;
        if (s.Length > room) s = s[..Math.Max(0, room)];
        // Cutting to the limit can split a surrogate pair; a leading half left at the end is
        // removed as well.
        if (s.Length > 0 && char.IsHighSurrogate(s[^1])) s = s[..^1];
        var next = _text[..start] + s + _text[end..];
        if (next != _text)
        {
            // Consecutive typed letters make one undo step; anything else starts a new one.
            bool typing = s.Length == 1 && start == end && char.IsLetterOrDigit(s[0]);
            if (!(typing && _lastWasTyping))
            {
                // Backspace and Delete select their range before calling Insert, so this snapshot
                // holds that selection and undo brings the text back selected. Beyond 100 steps
                // the oldest is dropped.
                _undo.Add((_text, _caret, _anchor));
                if (_undo.Count > 100) _undo.RemoveAt(0);
            }
            // A space is neither letter nor digit and so ends the run: "ab cd" typed key by key
            // gives the steps "ab", " " and "cd".
            _lastWasTyping = typing;
            _redo.Clear();
            _caret = _anchor = start + s.Length;
            _text = next;
            TextChanged?.Invoke(_text);
        }
        else _caret = _anchor = start + s.Length;
        _blink = 0;
    }

    /// <summary>Takes back the last edit (Ctrl+Z).</summary>
    public void Undo() => Step(_undo, _redo);

    /// <summary>Puts back an edit that was taken back (Ctrl+Y, Ctrl+Shift+Z).</summary>
    public void Redo() => Step(_redo, _undo);

    private void Step(List<(string text, int caret, int anchor)> from, List<(string text, int caret, int anchor)> to)
    {
        if (from.Count == 0 || ReadOnly) return;
        var (text, caret, anchor) = from[^1];
        from.RemoveAt(from.Count - 1);
        // The present state moves to the other list, so undo and redo mirror each other; clearing
        // the flag makes the next typed letter start a step of its own.
        to.Add((_text, _caret, _anchor));
        _lastWasTyping = false;
        _text = text;
        _caret = Math.Min(caret, _text.Length);
        _anchor = Math.Min(anchor, _text.Length);
        TextChanged?.Invoke(_text);
    }

    public void Backspace(bool word = false)
    {
        if (ReadOnly) return;
        if (!HasSelection)
        {
            if (_caret == 0) return;
            // Selects the character or word to the left so that Insert with an empty string can
            // remove it like any other selection.
            _anchor = _caret;
            _caret = word ? WordLeft(_caret) : StepLeft(_caret);
        }
        Insert("");
    }

    public void Delete(bool word = false)
    {
        if (ReadOnly) return;
        if (!HasSelection)
        {
            if (_caret >= _text.Length) return;
            _anchor = _caret;
            _caret = word ? WordRight(_caret) : StepRight(_caret);
        }
        Insert("");
    }

    public void Copy()
    {
        if (HasSelection) Clipboard.Set(SelectedText);
    }

    public void Cut()
    {
        if (!HasSelection || ReadOnly) return;
        Copy();
        Insert("");
    }

    public void Paste() => Insert(Clipboard.Get());

    /// <summary>Moves the caret one step (or one word) left or right; with extend the selection grows.</summary>
    public void MoveHorizontal(int dir, bool word, bool extend)
    {
        _lastWasTyping = false;
        if (!extend && HasSelection)
        {
            // A plain arrow with a selection goes to its edge and takes no further step, even when
            // moving by words.
            _caret = _anchor = dir < 0 ? SelectionStart : SelectionEnd;
            return;
        }
        _caret = dir < 0 ? (word ? WordLeft(_caret) : StepLeft(_caret)) : (word ? WordRight(_caret) : StepRight(_caret));
        if (!extend) _anchor = _caret;
        _blink = 0;
    }

    /// <summary>Home/End: to the start or end of the line (Ctrl: of the text).</summary>
    public void MoveToLineEdge(bool end, bool wholeText, bool extend)
    {
        if (wholeText || !MultiLine) _caret = end ? _text.Length : 0;
        else
        {
            var l = CurrentLayout();
            var line = l.Lines[l.LineOf(_caret)];
            int lineEnd = line.End;
            // A line that stops before the end of the text can finish with the space it was
            // wrapped at, and the caret goes before that space. At the end of the text a trailing
            // space is kept.
            if (lineEnd > line.Start && lineEnd < _text.Length && _text[lineEnd - 1] == ' ') lineEnd--;
            _caret = end ? lineEnd : line.Start;
        }
        if (!extend) _anchor = _caret;
        _blink = 0;
    }

    /// <summary>Up/Down in a multi-line field: to the nearest index on the neighbouring line.</summary>
    public void MoveVertical(int dir, bool extend)
    {
        var l = CurrentLayout();
        int line = l.LineOf(_caret);
        int target = line + dir;
        // Above the first line the caret goes to the start of the text and below the last line to
        // its end; otherwise the caret's present x is looked up in the target line.
        if (target < 0) _caret = 0;
        else if (target >= l.Lines.Count) _caret = _text.Length;
        else _caret = l.IndexAt(target, l.CaretX(_caret));
        if (!extend) _anchor = _caret;
        _blink = 0;
    }

    /// <summary>Selects the word around an index (double click).</summary>
    public void SelectWordAt(int index)
    {
        // In "ab cd" index 4 grows to 3..5. With no letter or digit on either side the selection
        // is empty.
        int start = Math.Clamp(index, 0, _text.Length), end = start;
        while (start > 0 && char.IsLetterOrDigit(_text[start - 1])) start--;
        while (end < _text.Length && char.IsLetterOrDigit(_text[end])) end++;
        Select(start, end);
    }

    /// <summary>
    /// A character stored as a surrogate pair is crossed in one step of two, so the caret does not
    /// stop between its halves.
    /// </summary>
    private int StepLeft(int i) => i <= 0 ? 0 : (i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? i - 2 : i - 1);
    private int StepRight(int i) => i >= _text.Length ? _text.Length : (char.IsHighSurrogate(_text[i]) && i + 1 < _text.Length ? i + 2 : i + 1);

    /// <summary>
    /// Skips separators first and then the word: in "foo, bar" it goes from 8 to 5 and from 5 to 0.
    /// WordRight does the same the other way, from 3 to 8.
    /// </summary>
    private int WordLeft(int i)
    {
        while (i > 0 && !char.IsLetterOrDigit(_text[i - 1])) i--;
        while (i > 0 && char.IsLetterOrDigit(_text[i - 1])) i--;
        return i;
    }

    private int WordRight(int i)
    {
        while (i < _text.Length && !char.IsLetterOrDigit(_text[i])) i++;
        while (i < _text.Length && char.IsLetterOrDigit(_text[i])) i++;
        return i;
    }

    // ---- input ----

    protected internal override bool HandlesPress => true;
    protected internal override bool HandlesDrag => IsFocused;
    protected internal override bool AcceptsDrag(Vector2 d) => IsFocused;
    protected internal override float DrawAlpha => Interactable ? 1f : 0.5f;

    private double _lastPressTime = -1;
    private int _lastPressIndex = -1;

    protected internal override void OnPointerDown(PointerEventData e)
    {
        // Read before Focus, which would make it true. A double click thus needs a field already
        // focused, the same index and less than 0.4 s since the last press.
        bool wasFocused = IsFocused;
        // Has to come before the caret is placed, because OnFocus moves the caret to the end.
        Focus();
        int index = IndexAtScreen(e.Position);
        bool doubleClick = wasFocused && index == _lastPressIndex && Time.RealTimeSinceStart - _lastPressTime < 0.4;
        _lastPressTime = Time.RealTimeSinceStart;
        _lastPressIndex = index;
        if (doubleClick) SelectWordAt(index);
        else if (InputState.Shift && wasFocused) _caret = index;
        else CaretIndex = index;
        base.OnPointerDown(e);
    }

    protected internal override void OnDrag(PointerEventData e)
    {
        // Only the caret follows the pointer; the anchor stays where the press left it, which
        // makes the selection.
        _caret = IndexAtScreen(e.Position);
        base.OnDrag(e);
    }

    /// <summary>The character index under a screen point.</summary>
    public int IndexAtScreen(Vector2 screen)
    {
        var local = ScreenToLocal(screen);
        var l = CurrentLayout();
        var inner = InnerRect(SizeNoLayout());
        float x = local.X - TextOrigin(inner, l).X;
        // Subtracting the origin accounts for scrolling and padding; a point above or below the
        // text is then clamped to the first or last line.
        int line = MultiLine ? (int)MathF.Floor((local.Y - TextOrigin(inner, l).Y) / l.LineAdvance) : 0;
        return l.IndexAt(Math.Clamp(line, 0, Math.Max(0, l.Lines.Count - 1)), x);
    }

    /// <summary>A key press of this frame (the host adds the system's key repeats), taken so nothing else sees it.</summary>
    private static bool Key(KeyboardKey key)
    {
        if (!InputState.KeyPressed(key)) return false;
        InputState.ConsumeKey(key);
        return true;
    }

    protected internal override void OnUiTick(float dt)
    {
        _blink += dt;
        if (!IsFocused) return;
        // A field that stops being interactable while focused gives the focus up before it reads
        // any key.
        if (!IsInteractableInHierarchy) { Blur(); return; }
        bool ctrl = InputState.Ctrl, shift = InputState.Shift;

        if (ctrl)
        {
            if (Key(KeyboardKey.A)) SelectAll();
            if (Key(KeyboardKey.C)) Copy();
            if (Key(KeyboardKey.X)) Cut();
            if (Key(KeyboardKey.V)) Paste();
            // Undo and redo of the field, not of the screen around it.
            if (Key(KeyboardKey.Z)) { if (shift) Redo(); else Undo(); }
            if (Key(KeyboardKey.Y)) Redo();
        }
        else if (InputState.Typed.Count > 0)
        {
            // Typed characters are read only without Ctrl, so shortcuts do not leave letters in
            // the text. The characters of one frame go in as a single insert, and several at once
            // form their own undo step.
            var sb = new StringBuilder();
            foreach (var ch in InputState.Typed)
                if (!char.IsControl(ch)) sb.Append(ch);
            if (sb.Length > 0) Insert(sb.ToString());
        }
        if (Key(KeyboardKey.Backspace)) Backspace(ctrl);
        if (Key(KeyboardKey.Delete)) Delete(ctrl);
        if (Key(KeyboardKey.Left)) MoveHorizontal(-1, ctrl, shift);
        if (Key(KeyboardKey.Right)) MoveHorizontal(1, ctrl, shift);
        if (Key(KeyboardKey.Home)) MoveToLineEdge(false, ctrl, shift);
        if (Key(KeyboardKey.End)) MoveToLineEdge(true, ctrl, shift);
        if (MultiLine)
        {
            if (Key(KeyboardKey.Up)) MoveVertical(-1, shift);
            if (Key(KeyboardKey.Down)) MoveVertical(1, shift);
        }
        if (Key(KeyboardKey.Enter) || Key(KeyboardKey.KpEnter))
        {
            // Enter breaks the line in a multi-line field, where Ctrl+Enter submits; a single-line
            // field submits either way. Submitted is raised before Blur, so the field still has
            // the focus when handlers start.
            if (MultiLine && !ctrl) Insert("\n");
            else
            {
                Submitted?.Invoke(_text);
                Blur();
            }
        }
        if (Key(KeyboardKey.Tab)) FocusNext(shift ? -1 : 1);
        if (InputState.KeyPressed(KeyboardKey.Escape))
        {
            InputState.ConsumeKey(KeyboardKey.Escape);
            Blur();
        }
    }

    /// <summary>Moves the focus to the next (or previous) text field that can take it.</summary>
    private void FocusNext(int dir)
    {
        // The field itself is kept in the list even if it cannot take the focus, so that its index
        // is found as the starting point.
        var fields = UiSystem.AllElements().OfType<TextInput>().Where(t => t == this || t.IsInteractableInHierarchy).ToList();
        int i = fields.IndexOf(this);
        if (fields.Count < 2 || i < 0) return;
        // Adding the count keeps the index from going negative: backwards from 0 among 3 fields,
        // (0 - 1 + 3) % 3 = 2.
        var next = fields[(i + dir + fields.Count) % fields.Count];
        next.Focus();
        // Comes after Focus, since OnFocus collapses the selection.
        next.SelectAll();
    }

    // ---- drawing ----

    private Rect InnerRect(Vector2 size) => new(Padding.Left, Padding.Top, MathF.Max(0, size.X - Padding.Horizontal), MathF.Max(0, size.Y - Padding.Vertical));

    private TextLayout CurrentLayout(float pixelScale = 1f)
    {
        var inner = InnerRect(SizeNoLayout());
        var key = (_text, inner.Width, MultiLine, pixelScale, Fonts.Generation, Face);
        // FontSize is not in the key and is compared with the layout itself. One layout is kept,
        // so a call at another pixel scale replaces it.
        if (_layout != null && _layoutKey == key && _layout.FontSize == FontSize) return _layout;
        _layout = TextLayout.Build(_text, Face, FontSize, inner.Width, MultiLine, 1.25f, pixelScale);
        _layoutKey = key;
        return _layout;
    }

    private Vector2 TextOrigin(Rect inner, TextLayout l)
    {
        if (MultiLine) return new Vector2(inner.X, inner.Y - _scrollY);
        float w = l.Lines.Count > 0 ? l.Lines[0].Width : 0;
        // Alignment applies only while the line fits; a wider line starts at the left edge,
        // shifted by the scroll offset.
        float x = w <= inner.Width ? inner.X + (inner.Width - w) * AlignmentMath.H(TextAlignment) : inner.X - _scrollX;
        return new Vector2(x, inner.Y + (inner.Height - FontSize) * 0.5f);
    }

    private void KeepCaretVisible(Rect inner, TextLayout l)
    {
        if (MultiLine)
        {
            float cy = l.LineOf(_caret) * l.LineAdvance;
            if (cy - _scrollY < 0) _scrollY = cy;
            // Scrolls just far enough: with 200 of height, a size of 36 and the caret line at 270,
            // the offset becomes 106. The limit below then removes empty space under the text
            // after lines were deleted.
            if (cy + FontSize - _scrollY > inner.Height) _scrollY = cy + FontSize - inner.Height;
            _scrollY = MathF.Max(0, MathF.Min(_scrollY, MathF.Max(0, l.Height - inner.Height)));
        }
        else
        {
            float w = l.Lines.Count > 0 ? l.Lines[0].Width : 0;
            if (w <= inner.Width) { _scrollX = 0; return; }
            float cx = l.CaretX(_caret);
            if (cx - _scrollX < 0) _scrollX = cx;
            // Four units are kept free at the right edge to leave room for the caret, which is 3
            // wide.
            if (cx - _scrollX > inner.Width - 4) _scrollX = cx - inner.Width + 4;
            _scrollX = Math.Clamp(_scrollX, 0, w - inner.Width + 4);
        }
    }

    protected internal override void OnDraw(DrawContext ctx)
    {
        // The focus colour is lent to the base drawing and then put back, so OutlineColor keeps
        // the value its owner set.
        var saved = OutlineColor;
        if (IsFocused) OutlineColor = FocusOutlineColor;
        base.OnDraw(ctx);
        OutlineColor = saved;

        var inner = InnerRect(ctx.Size);
        float scale = ctx.PixelScale;
        var l = CurrentLayout(scale);
        KeepCaretVisible(inner, l);
        var origin = TextOrigin(inner, l);
        // Slightly larger than the text area, because the caret and the selection reach a little
        // past the text; the transform takes it to the bounds of the drawn area.
        var clipRect = UIElement.Bounds(Matrix3x2.CreateTranslation(inner.X - 2, inner.Y - 4) * ctx.Transform, new Vector2(inner.Width + 4, inner.Height + 8));
        bool clipped = UiRenderer.PushClip(clipRect);
        try
        {
            // The finally block runs PopClip on this return too, so the push is matched.
            if (!clipped) return;
            if (_text.Length == 0)
            {
                if (ShowPlaceholder && Placeholder.Length > 0 && !IsFocused)
                {
                    var p = TextLayout.Build(Placeholder, Face, FontSize, inner.Width, MultiLine, 1.25f, scale);
                    var box = MultiLine ? inner : new Rect(inner.X, origin.Y, inner.Width, FontSize);
                    p.Draw(ctx, box, MultiLine ? Alignment.TopLeft : TextAlignment, PlaceholderColor);
                }
            }
            else
            {
                if (HasSelection && IsFocused) DrawSelection(ctx, l, origin);
                for (int i = 0; i < l.Lines.Count; i++)
                {
                    var line = l.Lines[i];
                    l.DrawRun(ctx, line.Start, line.End, origin.X, origin.Y + i * l.LineAdvance, ctx.Fade(TextColor));
                }
            }
            if (IsFocused) Redraw.RequestIn(0.53f - _blink % 0.53f); // the caret's next blink
            // Shown for the first 0.53 s, hidden for the next 0.53 s and so on; at 0.6 the caret
            // is off and the redraw requested above is due in 0.46 s.
            if (IsFocused && ((int)(_blink / 0.53f) % 2 == 0))
            {
                int li = l.Lines.Count == 0 ? 0 : l.LineOf(_caret);
                float cx = origin.X + (l.Lines.Count == 0 ? 0 : l.CaretX(_caret));
                float cy = origin.Y + li * l.LineAdvance;
                // An empty text has no width to align, so the caret is placed by the alignment
                // itself.
                if (_text.Length == 0 && !MultiLine) cx = inner.X + inner.Width * AlignmentMath.H(TextAlignment);
                UiRenderer.RoundedRect(ctx, new Rect(cx - 1.5f, cy - FontSize * 0.05f, 3, FontSize * 1.1f), 1.5f, CaretColor);
            }
        }
        finally
        {
            UiRenderer.PopClip();
        }
    }

    private void DrawSelection(in DrawContext ctx, TextLayout l, Vector2 origin)
    {
        int s = SelectionStart, e = SelectionEnd;
        for (int i = 0; i < l.Lines.Count; i++)
        {
            var line = l.Lines[i];
            int a = Math.Max(s, line.Start), b = Math.Min(e, line.End);
            if (a >= b) continue;
            float x0 = origin.X + l.WidthOf(line.Start, a), x1 = origin.X + l.WidthOf(line.Start, b);
            float y = origin.Y + i * l.LineAdvance - FontSize * 0.08f;
            UiRenderer.RoundedRect(ctx, new Rect(x0, y, x1 - x0, FontSize * 1.16f), 6, SelectionColor);
        }
    }
}
