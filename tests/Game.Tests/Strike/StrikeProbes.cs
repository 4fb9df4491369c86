using Thessarine.Areas;
using Thessarine.Engine;
using Thessarine.Framework;
using Thessarine.Player;

namespace Thessarine.Game.Tests.Strike;

/// <summary>An area that never becomes busy and counts what the interactor calls on it.</summary>
public sealed class CountingArea : InteractableAreaBase
{
    public int Interacts;
    public int Completes;

    protected override bool TryInteract()
    {
        Interacts++;
        return false;
    }

    public override void CompleteInteract()
    {
        base.CompleteInteract();
        Completes++;
    }
}

/// <summary>Stands in for the object factory's flying views and records the sounds asked for.</summary>
public sealed class FactoryProbe : ICreateFlyResourceView, ISoundPlay
{
    private readonly World _world;
    public readonly List<SoundPlay_Message> Sounds = new();
    public readonly List<SceneObject> Views = new();
    public bool MakeViews = true;

    public FactoryProbe(World world)
    {
        _world = world;
        TOLVEK.AddAllInterfaceListeners(this);
    }

    public void I_CreateFlyResourceView(object? data)
    {
        if (!MakeViews || data is not CreateFlyResourceView_Message m) return;
        var view = _world.CreateObject("View_" + m.ResourceType);
        view.Transform.Position = m.Start;
        Views.Add(view);
        m.OUT_Gameobject = view;
    }

    public void I_SoundPlay(object? data)
    {
        if (data is SoundPlay_Message m) Sounds.Add(m);
    }
}

/// <summary>A health of 10 with no equipment.</summary>
public sealed class TestHealth : EntityHealth
{
    protected override float GetTotalHealth() => 10f;
    protected override void PrepareEquipmentData() { }
}
