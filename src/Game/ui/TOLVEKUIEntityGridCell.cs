/*
 * Shows one grid element as a picture or a 3D preview and switches its opened and selected looks.
 * The grid gives it content through InstantiateSprite or InstantiateObject, and later calls
 * SetSelected and SetOpened. Clicks, sound and custom data come from the button base class.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.UI;

namespace Thessarine.UI;

/// <summary>One cell of a paged grid: opened or closed, selected or not, showing a picture or a turning
/// 3D preview clipped to the grid's visible band.</summary>
public class TOLVEKUIEntityGridCell : TOLVEKUIEntityButton
{
    public const string CustomClipRectProperty = "_CustomClipRect";

    public SceneObject? Opened;
    public SceneObject? Closed;
    public SceneObject? ObjectPivot;
    public SceneObject? OpenedSelection;
    public SceneObject? ClosedSelection;
    public RawImage? ObjectImage;

    [Runtime] protected SceneObject? _instancedObject;
    /// <summary>
    /// Shared by all cells, with -1 meaning not looked up yet. Both AfterBaseInit and
    /// InstantiateObject fill it, so either may run first.
    /// </summary>
    private static int _customClipRectId = -1;

    public bool IsOpened { get; private set; }
    public bool IsSelected { get; private set; }
    public SceneObject? InstancedObject => _instancedObject;

    public override void AfterBaseInit()
    {
        base.AfterBaseInit();
        SetSelected(false);
        SetOpened(false);
        if (_customClipRectId == -1) _customClipRectId = ShaderProperty.Of(CustomClipRectProperty);
    }

    public void SetOpened(bool opened)
    {
        IsOpened = opened;
        Opened?.SetActive(opened);
        Closed?.SetActive(!opened);
    }

    public void SetSelected(bool selected)
    {
        IsSelected = selected;
        // Both marks are switched together whatever IsOpened says, so opening a selected cell
        // needs no second call.
        OpenedSelection?.SetActive(selected);
        ClosedSelection?.SetActive(selected);
    }

    /// <summary>Shows the named object under <see cref="ObjectPivot"/>, once per cell.</summary>
    public void InstantiateObject(string prefabName, Vector4 mask)
    {
        // A later call with another name changes nothing once an object is shown. If Show returned
        // null, the next call tries again.
        if (_instancedObject != null) return;
        _instancedObject = PreviewObjects.Show(World, prefabName, ObjectPivot ?? Object);
        if (_instancedObject == null) return;
        if (_customClipRectId == -1) _customClipRectId = ShaderProperty.Of(CustomClipRectProperty);
        var block = new PropertyBlock();
        foreach (var renderer in _instancedObject.FindAllInChildren<MeshRenderer>(includeInactive: true))
        {
            // The renderer's current block is read first so that writing it back adds the clip
            // band without dropping other properties.
            renderer.GetPropertyBlock(block);
            block.SetVector(_customClipRectId, mask);
            renderer.SetPropertyBlock(block);
        }
    }

    public void InstantiateSprite(Texture? texture)
    {
        if (ObjectImage != null) ObjectImage.Texture = texture;
    }
}
