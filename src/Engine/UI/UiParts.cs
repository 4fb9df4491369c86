namespace Thessarine.Engine.UI;

/// <summary>The components of one object that a layout pass looks at, in component order, sorted out
/// again only when the object's component list changes: telling a dozen game components apart by type
/// on every object of every canvas twice a frame cost more than the layout itself.</summary>
internal static class UiParts
{
    public enum Kind : byte { Rect, Canvas, Group, Mask, Selectable, Graphic, LayoutIgnore }

    public readonly struct Part(Component component, Kind kind)
    {
        public readonly Component Component = component;
        public readonly Kind Kind = kind;
    }

    /// <summary>The parts of <paramref name="o"/>, sorted again when its components changed (or when
    /// <paramref name="again"/>). Held on the object, exactly sized: a level has thousands of UI objects.</summary>
    public static Part[] Of(SceneObject o, bool again = false)
    {
        if (o.UiParts != null && o.UiPartsVersion == o.ComponentsVersion && !again) return o.UiParts;
        var comps = o._components;
        int n = 0;
        foreach (var c in comps)
            if (KindOf(c) is not null) n++;
        var parts = n == 0 ? Array.Empty<Part>() : new Part[n];
        int i = 0;
        foreach (var c in comps)
            if (KindOf(c) is { } kind) parts[i++] = new Part(c, kind);
        o.UiParts = parts;
        o.UiPartsVersion = o.ComponentsVersion;
        return parts;
    }

    private static Kind? KindOf(Component c) => c switch
    {
        RectLayout => Kind.Rect,
        Canvas => Kind.Canvas,
        LayoutGroup => Kind.Group,
        RectMask => Kind.Mask,
        Selectable => Kind.Selectable,
        Graphic => Kind.Graphic,
        LayoutIgnore => Kind.LayoutIgnore,
        _ => null,
    };

    /// <summary>The first component of <paramref name="kind"/> not being removed, as <c>Find</c> would answer.</summary>
    public static Component? First(Part[] parts, Kind kind)
    {
        foreach (var p in parts)
            if (p.Kind == kind && !p.Component.IsRemoved) return p.Component;
        return null;
    }
}
