/*
 * Separates what an exchange costs and yields from where the recipe is kept: readers use the
 * interface, and the component answers from its own fields.
 */
using Thessarine.Engine;
using Thessarine.Economy;

namespace Thessarine.Data;

/// <summary>The recipe of one exchange.</summary>
public interface IResourceChangeInfo
{
    List<PlayerResourceType> NeedResourceList { get; }
    PlayerResourceType RewardResource { get; }
    event Action? ResourceNeedChanged;
}

/// <summary>Designer recipe placed beside a resource changer.</summary>
public sealed class ResourceChangeData : Component, IResourceChangeInfo
{
    public List<PlayerResourceType> NeedResourceListData = new();
    public PlayerResourceType RewardResourceData = new();

    /// <summary>
    /// Hands out the stored list itself, so a caller that edits it edits the recipe.
    /// </summary>
    public List<PlayerResourceType> NeedResourceList => NeedResourceListData;
    public PlayerResourceType RewardResource => RewardResourceData;
    /// <summary>
    /// Handlers are discarded, because this component never announces a change.
    /// </summary>
    public event Action? ResourceNeedChanged { add { } remove { } }
}
