/*
 * Checks how TotemBuilder and StageBuildCell turn stored unlock states and investments into an
 * animator integer, and when a finished totem ends the level. Totem assembles a prototype of
 * stages, copies it into the world and runs one step, so tests look up their parts in the copy.
 * Completion starts at a stage's UnlockingByResource, opens its EntityData record, reaches the
 * totem and comes out as a level-complete message, which the LevelEnd listener counts.
 */
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Framework;
using Thessarine.Game.Tests.Economy;
using static Thessarine.Areas.UnlockBase;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Cells;

public class BuildCellTests : IDisposable
{
    private sealed class LevelEnd : IPlayerCompleteLevel
    {
        public int Count;
        public void I_PlayerCompleteLevel(object? data) => Count++;
    }

    private readonly LevelEnd _levelEnd = new();

    /// <summary>
    /// One state without transitions is enough, because the tests read only the State integer and
    /// not which animation plays.
    /// </summary>
    private const string StateController = """{ "name": "BuildStates", "parameters": [ { "name": "State", "type": "int" } ], "states": [ { "name": "Idle" } ] }""";

    private readonly FlightFixture _f = new();
    private readonly AnimatorController _controller = AnimatorControllerJson.Parse(StateController, "BuildStates.json");

    public BuildCellTests() => TOLVEK.AddAllInterfaceListeners(_levelEnd);

    private int LevelsCompleted => _levelEnd.Count;

    public void Dispose() => _f.Dispose();

    /// <summary>A totem with three stages; each stage has a state record and an investment owing
    /// <paramref name="owed"/> wood (0: already paid in full).</summary>
    private SceneObject Totem(UnlockState[] stored, int owed)
    {
        var world = _f.World;
        // The whole tree is wired as a prototype first, so every reference is in place before the
        // copy takes its first step.
        var root = world.CreatePrototype("Totem");
        root.Add<Animator>().Controller = _controller;
        var totem = root.Add<TotemBuilder>();
        totem.BuildingAnimator = root.Find<Animator>();
        for (int i = 0; i < stored.Length; i++)
        {
            var stage = world.CreatePrototype("Stage" + i, root);
            var record = stage.Add<EntityData>();
            // Each stage gets its own hash, so the records stay distinct.
            record.CurrentData.Hash = $"totem-stage-{i}";
            record.CurrentData.State = stored[i];
            var invest = stage.Add<InvestEntityData>();
            invest.InvestedEntityData = record;
            // With owed at 0 the list stays empty, which counts as paid in full.
            if (owed > 0) invest.Data.RemainingInvestList.Add(new PlayerResourceType(ResourceType.WOOD, owed));
            // Both lists are filled in the same pass, so index i means the same stage in each.
            totem.InvestEntityDataList.Add(stage.Add<UnlockingByResource>());
            totem.EntityDataSaveList.Add(record);
        }
        var copy = world.Instantiate(root);
        _f.Host.Step();
        return copy;
    }

    [Fact]
    public void TheThirdStageCompletedDuringPlayEndsTheLevelOnce()
    {
        var totem = Totem(new[] { UnlockState.Open, UnlockState.Open, UnlockState.Unlocked }, owed: 0);
        var builder = totem.Find<TotemBuilder>()!;
        // BuildState matches the number of Open stages: two are stored Open and the third is only
        // Unlocked.
        Assert.Equal(2, builder.BuildState);
        Assert.Equal(0, LevelsCompleted);

        // The last stage's investment finds nothing owed and nothing in flight: it completes.
        totem.FindChild("Stage2")!.Find<UnlockingByResource>()!.ForceCheckComplete();

        Assert.Equal(3, builder.BuildState);
        Assert.Equal(3, totem.Find<Animator>()!.GetInteger("State"));
        Assert.Equal(UnlockState.Open, totem.FindChild("Stage2")!.Find<EntityData>()!.CurrentData.State);
        Assert.Equal(1, LevelsCompleted);
    }

    [Fact]
    public void ATotemLoadedWithThreeStagesShowsThemAndDoesNotEndTheLevel()
    {
        var totem = Totem(new[] { UnlockState.Open, UnlockState.Open, UnlockState.Open }, owed: 0);
        // Extra steps give a late completion the chance to show. Stages already open at loading
        // must count for the animator but not as a level finished now.
        _f.Host.Step(5);
        Assert.Equal(3, totem.Find<Animator>()!.GetInteger("State"));
        Assert.Equal(0, LevelsCompleted);
    }

    [Fact]
    public void AnInvestmentWithSomethingOwedOrInFlightDoesNotCompleteAStage()
    {
        var totem = Totem(new[] { UnlockState.Open, UnlockState.Open, UnlockState.Unlocked }, owed: 2);
        var stage = totem.FindChild("Stage2")!;
        var controller = stage.Find<UnlockingByResource>()!;
        // Two wood are still owed, so even a forced check must leave the stage closed.
        controller.ForceCheckComplete();
        Assert.Equal(2, totem.Find<TotemBuilder>()!.BuildState);

        // Paid in one forced portion: complete only once it has landed.
        controller.CreateResourceView(System.Numerics.Vector3.Zero, stage.Transform, new PlayerResourceType(ResourceType.WOOD, 2),
            r => controller.UpdateResource(r.Type, r.Count), controller.CheckComplete, true);
        // The wood is still in flight, so this check must not complete the stage. CheckComplete,
        // passed above as a callback, does it on landing.
        controller.ForceCheckComplete();
        Assert.Equal(0, LevelsCompleted);
        _f.Host.RunUntilOrThrow(() => LevelsCompleted == 1, 100, "the last stage lands");
        Assert.True(stage.Find<InvestEntityData>()!.LeftInvestCountIsEmpty);
    }

    [Fact]
    public void AStageShowsItsInvestmentThresholdsAndOneWhenOpen()
    {
        var world = _f.World;
        var proto = world.CreatePrototype("Stage");
        var record = proto.Add<EntityData>();
        record.CurrentData.Hash = "stage-x";
        record.CurrentData.State = UnlockState.Unlocked;
        var invest = proto.Add<InvestEntityData>();
        invest.InvestedEntityData = record;
        // Ten stone are owed at the start, above the threshold of 6, so the animator first shows
        // 0.
        invest.Data.RemainingInvestList.Add(new PlayerResourceType(ResourceType.STONE, 10));
        invest.InvestAnimationList.Add(new InvestEntityData.InvestAnimation { Type = ResourceType.STONE, Count = 6, AnimationState = 4 });
        proto.Add<Animator>().Controller = _controller;
        var stage = proto.Add<StageBuildCell>();
        // Despite its name, this field takes the InvestEntityData and not an UnlockingByResource.
        stage.UnlockingByResource = invest;
        stage.EntityData = record;
        stage.BuildingAnimator = proto.Find<Animator>();
        var copy = world.Instantiate(proto);
        _f.Host.Step();
        var animator = copy.Find<Animator>()!;
        Assert.Equal(0, animator.GetInteger("State"));

        // Leaves 10 - 5 = 5 owed, which is below 6, so state 4 shows. The threshold applies to
        // what is still owed: the 5 paid would not reach 6.
        copy.Find<InvestEntityData>()!.SubtractResource(ResourceType.STONE, 5);
        Assert.Equal(4, animator.GetInteger("State"));
        // Announcing Unlocked again must keep the threshold state. Only Open replaces it, with 1.
        copy.Find<EntityData>()!.ChangeState(UnlockState.Unlocked);
        Assert.Equal(4, animator.GetInteger("State"));
        copy.Find<EntityData>()!.ChangeState(UnlockState.Open);
        Assert.Equal(1, animator.GetInteger("State"));
    }
}
