/*
 * Places the children of UI elements in rows, columns or grids and sizes elements to fit their
 * content. Property setters only mark the layout dirty; the work happens when LayoutEngine.Run
 * walks the tree from a top element. At each element with an enabled group, Visit lets the group
 * pre-size its children, settles the element's own size, arranges the children and then descends,
 * so a parent's size is final before its children use it. Measuring runs the other way:
 * PreferredSize recurses through nested groups and caches each result for the current pass.
 * Arrange leaves flags on the children that tell their own visit which axes the parent has fixed.
 */
using System.Numerics;

namespace Glowette.Engine.UI;

/// <summary>
/// Arranges the active children of its element (those not marked <see cref="UIElement.IgnoreLayout"/>).
/// Children are placed from the top-left of the element; their anchors become the top-left corner.
/// With <see cref="FitWidth"/>/<see cref="FitHeight"/> the element itself takes the size of its content.
/// </summary>
public abstract class LayoutGroup : Component
{
    private Thickness _padding;
    private Alignment _alignment = Alignment.TopLeft;
    private bool _fitWidth, _fitHeight;

    public Thickness Padding { get => _padding; set { _padding = value; UiSystem.MarkLayoutDirty(); } }
    public Alignment ChildAlignment { get => _alignment; set { _alignment = value; UiSystem.MarkLayoutDirty(); } }
    /// <summary>The element's width follows its content.</summary>
    public bool FitWidth { get => _fitWidth; set { _fitWidth = value; UiSystem.MarkLayoutDirty(); } }
    /// <summary>The element's height follows its content.</summary>
    public bool FitHeight { get => _fitHeight; set { _fitHeight = value; UiSystem.MarkLayoutDirty(); } }

    public UIElement Element => (UIElement)SceneObject;

    /// <summary>The children in the order of the last pass (a reordering is noticed and laid out again).</summary>
    internal SceneObject[] _order = Array.Empty<SceneObject>();

    /// <summary>
    /// Compares all children by reference, including inactive and ignored ones, with the snapshot
    /// Visit takes after arranging. Before the first pass the snapshot is empty, so a group with
    /// any child reports a change.
    /// </summary>
    internal bool OrderChanged()
    {
        var children = SceneObject.Children;
        if (children.Count != _order.Length) return true;
        for (int i = 0; i < _order.Length; i++) if (!ReferenceEquals(children[i], _order[i])) return true;
        return false;
    }

    protected override void Awake()
    {
        // Rejecting other scene objects before registering is what lets Element cast without a
        // check.
        if (SceneObject is not UIElement e) throw new InvalidOperationException("a layout group needs a UI element");
        e._layoutGroupRef = this;
        UiSystem.RegisterLayoutGroup(this);
        UiSystem.MarkLayoutDirty();
    }

    protected override void OnEnable() => UiSystem.MarkLayoutDirty();
    /// <summary>
    /// Disabling does not restore the children: the pass skips a disabled group, so they keep the
    /// place and size it last gave them.
    /// </summary>
    protected override void OnDisable() => UiSystem.MarkLayoutDirty();

    protected override void OnDestroy()
    {
        // The reference is cleared only if it still points here, so destroying this group does not
        // detach another one that has since taken its place on the element.
        if (SceneObject is UIElement e && e._layoutGroupRef == this) e._layoutGroupRef = null;
        UiSystem.UnregisterLayoutGroup(this);
        UiSystem.MarkLayoutDirty();
    }

    /// <summary>Gives children the sizes the group will impose before their content sizes are asked (wrapped text, grids).</summary>
    internal virtual void PreSize(List<UIElement> children, Vector2 ownSize) { }

    /// <summary>The size the content asks for, padding included.</summary>
    internal abstract Vector2 Preferred(List<UIElement> children, Vector2 ownSize);

    /// <summary>Places the children inside the element's size.</summary>
    internal abstract void Arrange(List<UIElement> children, Vector2 ownSize);

    /// <summary>
    /// Puts a child's top-left corner at (x, y). With both anchors on one point, SizeDelta is the
    /// full size, and the position is that of the pivot, so the pivot's share of the size is added:
    /// x = 10, w = 100 and a pivot of 0.5 give 60.
    /// </summary>
    internal static void Place(UIElement child, float x, float y, float w, float h)
    {
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.Zero;
        child.SizeDelta = new Vector2(w, h);
        child.AnchoredPosition = new Vector2(x + child.Pivot.X * w, y + child.Pivot.Y * h);
    }
}

/// <summary>Children in a row (left to right) or a column (top to bottom).</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _controlW, _controlH, _expandW, _expandH;

    public float Spacing { get => _spacing; set { _spacing = value; UiSystem.MarkLayoutDirty(); } }
    /// <summary>The group sets the children's widths (to the share of free space with <see cref="ChildForceExpandWidth"/>, else to their own width).</summary>
    public bool ControlChildWidth { get => _controlW; set { _controlW = value; UiSystem.MarkLayoutDirty(); } }
    public bool ControlChildHeight { get => _controlH; set { _controlH = value; UiSystem.MarkLayoutDirty(); } }
    /// <summary>
    /// Has an effect only together with ControlChildWidth. Along the main axis the children then
    /// share the leftover space; across it each one is stretched to the full inner size.
    /// </summary>
    public bool ChildForceExpandWidth { get => _expandW; set { _expandW = value; UiSystem.MarkLayoutDirty(); } }
    public bool ChildForceExpandHeight { get => _expandH; set { _expandH = value; UiSystem.MarkLayoutDirty(); } }

    protected abstract bool Horizontal { get; }

    /// <summary>
    /// Stretches children across the row or column before anything is measured, because content
    /// such as wrapped text may need a different length once its other dimension changes. The
    /// main-axis size is left as it was.
    /// </summary>
    internal override void PreSize(List<UIElement> children, Vector2 ownSize)
    {
        bool controlCross = Horizontal ? ControlChildHeight : ControlChildWidth;
        bool expandCross = Horizontal ? ChildForceExpandHeight : ChildForceExpandWidth;
        if (!controlCross || !expandCross) return;
        float cross = Horizontal ? ownSize.Y - Padding.Vertical : ownSize.X - Padding.Horizontal;
        foreach (var c in children)
        {
            var s = c.SizeNoLayout();
            if (Horizontal) c.SetSize(s.X, cross); else c.SetSize(cross, s.Y);
            // A size cached earlier in this pass was measured at the old cross size and would
            // otherwise be returned again.
            LayoutEngine.Forget(c);
        }
    }

    /// <summary>
    /// Sizes add up along the main axis and the largest one counts across it. In a row, widths 50,
    /// 60 and 70 with spacing 10 and 5 of padding on each side ask for 180 + 20 + 10 = 210. Without
    /// children only the padding remains.
    /// </summary>
    internal override Vector2 Preferred(List<UIElement> children, Vector2 ownSize)
    {
        float main = 0, cross = 0;
        foreach (var c in children)
        {
            var s = LayoutEngine.PreferredSize(c);
            main += Horizontal ? s.X : s.Y;
            cross = MathF.Max(cross, Horizontal ? s.Y : s.X);
        }
        if (children.Count > 1) main += Spacing * (children.Count - 1);
        var p = Padding;
        return Horizontal ? new Vector2(main + p.Horizontal, cross + p.Vertical) : new Vector2(cross + p.Horizontal, main + p.Vertical);
    }

    internal override void Arrange(List<UIElement> children, Vector2 ownSize)
    {
        if (children.Count == 0) return;
        var p = Padding;
        float availMain = Horizontal ? ownSize.X - p.Horizontal : ownSize.Y - p.Vertical;
        float availCross = Horizontal ? ownSize.Y - p.Vertical : ownSize.X - p.Horizontal;
        bool controlMain = Horizontal ? ControlChildWidth : ControlChildHeight;
        bool expandMain = Horizontal ? ChildForceExpandWidth : ChildForceExpandHeight;
        bool controlCross = Horizontal ? ControlChildHeight : ControlChildWidth;
        bool expandCross = Horizontal ? ChildForceExpandHeight : ChildForceExpandWidth;

        var sizes = new Vector2[children.Count];
        float total = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var s = LayoutEngine.PreferredSize(children[i]);
            // Swapping the axes for a column lets the code below treat X as the main axis in both
            // directions.
            sizes[i] = Horizontal ? s : new Vector2(s.Y, s.X); // (main, cross)
            total += sizes[i].X;
        }
        float spacingTotal = Spacing * (children.Count - 1);
        if (controlMain && expandMain)
        {
            float extra = availMain - spacingTotal - total;
            // Free space is split equally on top of each preferred size, not in proportion to it:
            // 300 available, 20 of spacing and sizes 50, 60 and 70 leave 100, about 33.3 each.
            // When space is short nothing shrinks and the children overflow.
            if (extra > 0) for (int i = 0; i < sizes.Length; i++) sizes[i].X += extra / sizes.Length;
            total = 0;
            foreach (var s in sizes) total += s.X;
        }
        float used = total + spacingTotal;
        float alignMain = Horizontal ? AlignmentMath.H(ChildAlignment) : AlignmentMath.V(ChildAlignment);
        float alignCross = Horizontal ? AlignmentMath.V(ChildAlignment) : AlignmentMath.H(ChildAlignment);
        // The clamp makes overflowing content start at the padding edge and run past the far end,
        // whatever the alignment.
        float pos = (Horizontal ? p.Left : p.Top) + MathF.Max(0, availMain - used) * alignMain;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            float m = sizes[i].X;
            float cr = controlCross && expandCross ? availCross : sizes[i].Y;
            // Unlike the main axis this is not clamped: a child of 60 in 40 of space with an
            // alignment factor of 0.5 starts 10 before the padding edge and sticks out on both
            // sides.
            float crossPos = (Horizontal ? p.Top : p.Left) + (availCross - cr) * alignCross;
            if (Horizontal)
            {
                // Set before the child is visited, so that a group on the child does not fit
                // itself over the size given here.
                c._layoutControlsWidth = controlMain;
                c._layoutControlsHeight = controlCross;
                Place(c, pos, crossPos, m, cr);
            }
            else
            {
                c._layoutControlsHeight = controlMain;
                c._layoutControlsWidth = controlCross;
                Place(c, crossPos, pos, cr, m);
            }
            pos += m + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool Horizontal => true;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool Horizontal => false;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, filled row by row.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cell = new(100, 100), _spacing;
    private GridConstraint _constraint;
    private int _count = 2;

    public Vector2 CellSize { get => _cell; set { _cell = value; UiSystem.MarkLayoutDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; UiSystem.MarkLayoutDirty(); } }
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; UiSystem.MarkLayoutDirty(); } }
    /// <summary>
    /// At least 1, since Columns divides by it and both Preferred and Arrange divide by the
    /// resulting column count.
    /// </summary>
    public int ConstraintCount { get => _count; set { _count = Math.Max(1, value); UiSystem.MarkLayoutDirty(); } }

    /// <summary>The number of columns for a given width of the element.</summary>
    public int Columns(int childCount, float width)
    {
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: return ConstraintCount;
            // Division rounded up: 7 children in 3 rows need 3 columns. Cells are still filled row
            // by row, so the count is an upper limit: 4 children with a count of 3 make 2 columns
            // and only 2 rows.
            case GridConstraint.FixedRowCount: return Math.Max(1, (childCount + ConstraintCount - 1) / ConstraintCount);
            default:
                float avail = width - Padding.Horizontal;
                // N columns need N cells but only N - 1 gaps, so one gap is added before dividing:
                // 320 with cells of 100 and spacing 10 gives 330 / 110 = 3. The small constant
                // keeps rounding from losing a column that fits exactly.
                return Math.Max(1, (int)MathF.Floor((avail + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
        }
    }

    internal override Vector2 Preferred(List<UIElement> children, Vector2 ownSize)
    {
        int n = children.Count;
        // Capping at the child count keeps a fitted width from including empty columns. In
        // flexible mode the count comes from the current width, so a width of 250 with cells of
        // 100 and spacing 10 settles at 210. An empty grid still asks for one cell's width, but no
        // rows.
        int cols = Math.Min(Columns(n, ownSize.X), Math.Max(1, n));
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        float w = cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X + Padding.Horizontal;
        float h = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y + Padding.Vertical;
        return new Vector2(w, h);
    }

    internal override void Arrange(List<UIElement> children, Vector2 ownSize)
    {
        int n = children.Count;
        if (n == 0) return;
        int cols = Columns(n, ownSize.X);
        int usedCols = Math.Min(cols, n);
        int rows = (n + cols - 1) / cols;
        float blockW = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float x0 = Padding.Left + MathF.Max(0, ownSize.X - Padding.Horizontal - blockW) * AlignmentMath.H(ChildAlignment);
        float y0 = Padding.Top + MathF.Max(0, ownSize.Y - Padding.Vertical - blockH) * AlignmentMath.V(ChildAlignment);
        for (int i = 0; i < n; i++)
        {
            int col = i % cols, row = i / cols;
            var c = children[i];
            // The cell size wins on both axes over any fitting the child would do itself.
            c._layoutControlsWidth = c._layoutControlsHeight = true;
            Place(c, x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}

/// <summary>The layout pass: sizes that follow content are settled, then children are placed, top down.</summary>
internal static class LayoutEngine
{
    /// <summary>
    /// Number of the current pass. A cached size counts only if its stamp equals this; Run
    /// increments it before visiting, so the first pass is 1 and the 0 written by Forget does not
    /// match.
    /// </summary>
    private static int _stamp;

    public static void Run(UIElement top)
    {
        _stamp++;
        Visit(top);
    }

    private static void Visit(UIElement e)
    {
        var group = e.LayoutGroup;
        if (group != null && group.Enabled && e.ActiveSelf)
        {
            var children = LaidOutChildren(e);
            var size = e.SizeNoLayout();
            group.PreSize(children, size);
            // The parent may have measured this element earlier in the pass, before PreSize
            // changed its children.
            Forget(e);
            // An axis fixed by the parent's Arrange is left alone; fitting it here would undo the
            // parent's placement.
            if ((group.FitWidth && !e._layoutControlsWidth) || (group.FitHeight && !e._layoutControlsHeight))
            {
                var pref = PreferredSize(e);
                float w = group.FitWidth && !e._layoutControlsWidth ? pref.X : size.X;
                float h = group.FitHeight && !e._layoutControlsHeight ? pref.Y : size.Y;
                // Tiny differences are not written back to the element, though the arrangement
                // below still uses the exact fitted size.
                if (MathF.Abs(w - size.X) > 0.01f || MathF.Abs(h - size.Y) > 0.01f) e.SetSize(w, h);
                size = new Vector2(w, h);
            }
            foreach (var c in children) c._layoutControlsWidth = c._layoutControlsHeight = false;
            group.Arrange(children, size);
            group._order = e.Children.ToArray();
        }
        foreach (var c in e.Children)
            if (c is UIElement ce && ce.ActiveSelf) Visit(ce);
        // The flags matter only between this element's Arrange and the visits to its children.
        // Clearing them afterwards keeps them from blocking a child's fitting in a later pass.
        foreach (var c in e.Children)
            if (c is UIElement ce) { ce._layoutControlsWidth = false; ce._layoutControlsHeight = false; }
    }

    public static void Forget(UIElement e) => e._prefStamp = 0;

    public static List<UIElement> LaidOutChildren(UIElement e)
    {
        var list = new List<UIElement>();
        foreach (var c in e.Children)
            if (c is UIElement ce && ce.ActiveSelf && !ce.IgnoreLayout) list.Add(ce);
        return list;
    }

    /// <summary>The size an element asks of its layout parent: its content's size when it fits its content, else its current size.</summary>
    public static Vector2 PreferredSize(UIElement e)
    {
        if (e._prefStamp == _stamp) return e._prefSize;
        var size = e.SizeNoLayout();
        var g = e.LayoutGroup;
        // A group that fits its content takes precedence over ILayoutSelfSizing. Its Preferred
        // calls back into this method for each child, so nested content is measured from the
        // inside out.
        if (g != null && g.Enabled && (g.FitWidth || g.FitHeight))
        {
            var pref = g.Preferred(LaidOutChildren(e), size);
            size = new Vector2(g.FitWidth ? pref.X : size.X, g.FitHeight ? pref.Y : size.Y);
        }
        else if (e is ILayoutSelfSizing s)
        {
            size = s.PreferredLayoutSize(size);
        }
        e._prefStamp = _stamp;
        e._prefSize = size;
        return size;
    }
}

/// <summary>Elements whose size can follow their own content (labels with auto height).</summary>
public interface ILayoutSelfSizing
{
    /// <summary>
    /// Both returned axes are used, so an implementation has to hand back the current value for an
    /// axis its content does not decide.
    /// </summary>
    Vector2 PreferredLayoutSize(Vector2 current);
}
