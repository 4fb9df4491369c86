namespace Thessarine.Data;

/// <summary>A level's treasure.</summary>
public sealed class TreasureData
{
    /// <summary>Shown on the start and end screens.</summary>
    public string Name = "";
    /// <summary>Sprite shown on the start screen, by the sprite's own name.</summary>
    public string PreviewSprite = "";
    /// <summary>Template created beside the level and in the treasure preview.</summary>
    public string Prefab = "";
}
