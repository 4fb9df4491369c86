using Thessarine.Engine.Graphics;

namespace Thessarine.Data;

/// <summary>What a grid needs of an entry: the cell id, and a picture or an object to preview.</summary>
public partial class BaseDataEntity
{
    public int Id;
    /// <summary>Name of the object shown turning in the cell when there is no picture.</summary>
    public string PrefabName = "";
    public Texture? ImageForCell;
}
