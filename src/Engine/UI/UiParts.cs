namespace Thessarine.Engine.UI;

/// <summary>The components of one object that a layout pass looks at, in component order, sorted out
/// again only when the object's component list changes: telling a dozen game components apart by type
/// on every object of every canvas twice a frame cost more than the layout itself.</summary>
internal sealed class UiParts
{
    public enum Kind : byte { Rect, Canvas, Group, Mask, Selectable, Graphic }

    public readonly struct Part(Component component, Kind kind)
    {
        public readonly Component Component = component;
        public readonly Kind Kind = kind;
    }

    private readonly List<Part> _parts = new();
    private int _version = -1;

    public List<Part> Of(SceneObject o, bool again = false)
    {
        if (_version == o.ComponentsVersion && !again) return _parts;
        _parts.Clear();
        foreach (var c in o._components)
        {
            switch (c)
            {
                case RectLayout: _parts.Add(new Part(c, Kind.Rect)); break;
                case Canvas: _parts.Add(new Part(c, Kind.Canvas)); break;
                case LayoutGroup: _parts.Add(new Part(c, Kind.Group)); break;
                case RectMask: _parts.Add(new Part(c, Kind.Mask)); break;
                case Selectable: _parts.Add(new Part(c, Kind.Selectable)); break;
                case Graphic: _parts.Add(new Part(c, Kind.Graphic)); break;
            }
        }
        _version = o.ComponentsVersion;
        return _parts;
    }
}
