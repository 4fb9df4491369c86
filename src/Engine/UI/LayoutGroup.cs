using System.Numerics;

namespace Thessarine.Engine.UI;

/// <summary>Space kept free inside a layout group's rect, canvas units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom);

/// <summary>Marks a child that its parent's layout group must leave where it is.</summary>
public sealed class LayoutIgnore : Component
{
}

/// <summary>
/// Lines up the active children of its object (those with a rect and no <see cref="LayoutIgnore"/>)
/// along one axis. The UI system re-arranges every enabled group before pointer dispatch and
/// before drawing; <see cref="UiSystem.RebuildLayout"/> does it at once. A disabled group leaves
/// its children where they are.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding;
    public float Spacing;
    public TextAlignment ChildAlignment = TextAlignment.UpperLeft;
    /// <summary>Size children along the axis: to equal shares when expanding, else to their preferred size.</summary>
    public bool ControlChildSize;
    /// <summary>Stretch children across the other axis to the inner size.</summary>
    public bool ControlChildCrossSize;
    /// <summary>With <see cref="ControlChildSize"/>, share the whole inner length between the children.</summary>
    public bool ExpandChildren;
    public bool ReverseArrangement;

    [NonSerialized] private readonly List<RectLayout> _children = new();

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int Axis { get; }

    /// <summary>Places the children now, from this group's current rect.</summary>
    public void Arrange()
    {
        var rect = Object.Find<RectLayout>();
        if (rect == null) return;
        rect.ApplyChain();
        Arrange(rect, rect.Size);
    }

    internal void Arrange(RectLayout rect, Vector2 size, bool sortPartsAgain = false)
    {
        _children.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var o = t.GetChild(i).Object;
            if (!o.ActiveSelf || o.IsDestroying) continue;
            // From the parts the layout pass sorted out: two type searches a child a pass added up.
            var parts = UiParts.Of(o, sortPartsAgain);
            var r = (RectLayout?)UiParts.First(parts, UiParts.Kind.Rect);
            if (r == null || UiParts.First(parts, UiParts.Kind.LayoutIgnore) is { Enabled: true }) continue;
            _children.Add(r);
        }
        if (ReverseArrangement) _children.Reverse();
        int n = _children.Count;
        if (n == 0) return;

        int axis = Axis;
        var inner = new Vector2(size.X - Padding.Left - Padding.Right, size.Y - Padding.Top - Padding.Bottom);
        float innerMain = axis == 0 ? inner.X : inner.Y;
        float innerCross = axis == 0 ? inner.Y : inner.X;
        var align = Text.AlignmentFractions(ChildAlignment);
        // Along x, 0 = left; along y the group works from the top down, so flip the fraction.
        float alignMain = axis == 0 ? align.X : 1f - align.Y;
        float alignCross = axis == 0 ? 1f - align.Y : align.X;

        float share = (innerMain - Spacing * (n - 1)) / n;
        float total = 0f;
        for (int i = 0; i < n; i++) total += MainSize(_children[i], axis, share, size);
        total += Spacing * (n - 1);

        float padMainStart = axis == 0 ? Padding.Left : Padding.Top;
        float padCrossStart = axis == 0 ? Padding.Top : Padding.Left;
        float pos = padMainStart + (innerMain - total) * alignMain;
        for (int i = 0; i < n; i++)
        {
            var c = _children[i];
            float main = MainSize(c, axis, share, size);
            var own = c.SizeIn(size);
            float cross = ControlChildCrossSize ? innerCross : (axis == 0 ? own.Y : own.X);
            float crossPos = padCrossStart + (innerCross - cross) * alignCross;
            var childSize = axis == 0 ? new Vector2(main, cross) : new Vector2(cross, main);
            // x from the left edge, y from the top edge of this group's rect.
            var offset = axis == 0 ? new Vector2(pos, crossPos) : new Vector2(crossPos, pos);
            Place(c, offset, childSize, rect, size);
            pos += main + Spacing;
        }
    }

    private float MainSize(RectLayout c, int axis, float share, Vector2 groupSize)
    {
        var own = c.SizeIn(groupSize);
        if (!ControlChildSize) return axis == 0 ? own.X : own.Y;
        if (ExpandChildren) return MathF.Max(0f, share);
        var preferred = c.Object.Find<Text>() is { } text ? text.PreferredSize : own;
        return axis == 0 ? preferred.X : preferred.Y;
    }

    private static void Place(RectLayout c, Vector2 fromTopLeft, Vector2 size, RectLayout group, Vector2 groupSize)
    {
        var pivot = c.Pivot;
        var anchored = new Vector2(fromTopLeft.X + size.X * pivot.X, -(fromTopLeft.Y + size.Y * (1f - pivot.Y)));
        c.SetDriven(new Vector2(0f, 1f), size, anchored, group, groupSize);
    }
}

/// <summary>Children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override int Axis => 0;
}

/// <summary>Children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override int Axis => 1;
}
