using System.Numerics;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Framework;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Utils;

public static partial class GameUtils
{
    /// <summary>Has the object factory make the type's flying view at <paramref name="fromPosition"/> and
    /// starts it towards <paramref name="to"/> (<paramref name="fromTo"/> true) or in a burst. Null, with an
    /// error line, when nothing answered the request.</summary>
    public static ResourceAgent? CreateResourceView(Vector3 fromPosition, Transform to, ResourceType resourceType, bool fromTo,
        Action? onReachTarget, int parabolaHeight, float flyTime)
    {
        var message = new CreateFlyResourceView_Message(resourceType, fromPosition);
        TOLVEK.Emit(message);
        var view = message.OUT_Gameobject;
        if (view == null || !view.IsAlive)
        {
            LogSystem.Log($"No flying view was made for {resourceType}: give it a Prefab in the resource view data and make sure the object factory is running.",
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return null;
        }
        // The view templates carry their agent, so a reused view comes with it.
        var agent = view.Find<ResourceAgent>() ?? view.Add<ResourceAgent>();
        agent.Init(to, fromTo, parabolaHeight, flyTime);
        agent.OnReachTarget += onReachTarget;
        return agent;
    }
}
