using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.UI;

namespace Thessarine.UI;

/// <summary>A cell of a simple grid: a turning object under <see cref="ObjectParent"/>, or a picture.</summary>
public class TOLVEKUIEntitySimpleGridCell : TOLVEKUIEntity
{
    public SceneObject? ObjectParent;
    public Image? ObjectImage;

    [Runtime] protected SceneObject? _instancedObject;

    public SceneObject? InstancedObject => _instancedObject;

    public void InstantiateObject(string name) => _instancedObject = PreviewObjects.Show(World, name, ObjectParent ?? Object);

    public void SetSprite(Sprite? sprite)
    {
        if (ObjectImage != null) ObjectImage.Sprite = sprite;
    }
}
