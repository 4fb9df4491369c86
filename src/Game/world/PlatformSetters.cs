/*
 * Fills a controller's ControlableTriggerList with trigger sources as the components are created.
 * PlatformController subscribes to the list's entries in its OnStart and does not look for later
 * additions, so the sources have to be handed over in OnCreated. PlatformAreaSetter uses a linked
 * controller, while the other two setters go through SetterWiring.Hand, which looks for one on the
 * setter's own object.
 */
using Thessarine.Engine;
using Thessarine.Framework;

namespace Thessarine.Areas;

/// <summary>Hands player-entry areas to a designer-linked platform or spinner.</summary>
public class PlatformAreaSetter : Component
{
    [Designer] private ITriggerControler? _controller = null;
    [Designer] private List<PlayerEnterArea> _areaList = new();

    protected override void OnCreated()
    {
        if (_controller is not { } controller)
        {
            LogSystem.Log($"PlatformAreaSetter on '{Object.Name}': link _controller to a platform or spinner controller.",
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return;
        }
        foreach (var area in _areaList) if (area != null) controller.ControlableTriggerList.Add(area);
    }
}

/// <summary>Hands levers to the platform or spinner on its own object.</summary>
public class PlatformLeverSetter : Component
{
    [Designer] private List<LeverArea> _leverList = new();

    protected override void OnCreated() => SetterWiring.Hand(this, _leverList);
}

/// <summary>Hands timed areas to the platform or spinner on its own object.</summary>
public class PlatformTimeAreaSetter : Component
{
    [Designer] private List<TriggerOverTimeArea> _areaList = new();

    protected override void OnCreated() => SetterWiring.Hand(this, _areaList);
}

internal static class SetterWiring
{
    /// <summary>
    /// Generic because a List&lt;LeverArea&gt; cannot be passed as a List&lt;ITrigger&gt;.
    /// </summary>
    public static void Hand<T>(Component setter, List<T> sources) where T : class, ITrigger
    {
        var controller = setter.Find<ITriggerControler>();
        if (controller == null)
        {
            LogSystem.Log($"{setter.GetType().Name} on '{setter.Object.Name}' needs a platform or spinner controller on the same object.",
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return;
        }
        // Nulls are dropped here because PlatformController.Subscribe uses each entry unchecked.
        // Duplicates are kept, so a source listed twice is subscribed twice.
        foreach (var s in sources) if (s != null) controller.ControlableTriggerList.Add(s);
    }
}
