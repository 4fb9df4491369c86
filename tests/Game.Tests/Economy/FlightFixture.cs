/*
 * Builds on SaveFixture to give economy tests a running world without a display. The constructor
 * resets the message bus, loads the record and ledger, creates the host and then registers the
 * fixture as a bus listener. From then on it answers requests for flying views with empty objects,
 * which it also collects in Views for inspection.
 */
using System.Numerics;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Hosting;
using Thessarine.Framework;
using Thessarine.Game.Tests.Data;

namespace Thessarine.Game.Tests.Economy;

/// <summary>A headless world with a fresh bus, a progress record, designer pacing steps and a
/// stand-in factory that makes an empty flying view for every request.</summary>
public sealed class FlightFixture : IDisposable, ICreateFlyResourceView
{
    public readonly SaveFixture Save = new();
    public readonly HeadlessHost Host;
    public readonly List<SceneObject> Views = new();

    /// <summary>
    /// Save is a field initializer, so DataManager is already configured when this body runs. The
    /// pacing steps are set before the ledger and host start; without any given, one step applies,
    /// with its increase threshold at 1000.
    /// </summary>
    public FlightFixture(float frameTime = 0.02f, params EmissionResource[] steps)
    {
        TOLVEK.ResetForTests();
        DataManager.Init();
        var data = DataManager.BaseDataSO!;
        data.CreatedResourceStartScale = 0.5f;
        data.CreatedResourceEndScale = 1f;
        data.EmissionResourceList = steps.Length > 0
            ? steps.ToList()
            : new List<EmissionResource> { new() { NeedEmissionCountToIncrease = 1000, SingleResourceCost = 1, SpendResourceDelay = 0.1f } };
        ResourceManager.Init();
        Host = new HeadlessHost(new HeadlessHostOptions { DefaultFrameTime = frameTime, LogSink = Save.Log });
        GameWorld.Current = Host.World;
        TOLVEK.AddAllInterfaceListeners(this);
    }

    public World World => Host.World;

    public void I_CreateFlyResourceView(object? data)
    {
        // Ignores messages of another type. The new view is handed back through the message's own
        // OUT_Gameobject field, since the method returns nothing.
        if (data is not CreateFlyResourceView_Message m) return;
        var view = World.CreateObject("View_" + m.ResourceType);
        view.Transform.Position = m.Start;
        Views.Add(view);
        m.OUT_Gameobject = view;
    }

    public Transform Target(Vector3 position)
    {
        var o = World.CreateObject("Target");
        o.Transform.Position = position;
        return o.Transform;
    }

    public FlyingResourceController Controller(int parabolaHeight = 1)
    {
        var c = World.CreateObject("Controller").Add<FlyingResourceController>();
        c.FlyObjectParabolaHeight = parabolaHeight;
        return c;
    }

    public void Dispose()
    {
        // The bus is cleared first, so this fixture no longer listens while the rest is taken
        // down. Save goes last because it forgets the record and ledger and restores the log.
        TOLVEK.ResetForTests();
        GameWorld.Current = null;
        Save.Dispose();
    }
}
