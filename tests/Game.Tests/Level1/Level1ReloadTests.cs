/*
 * Plays a level part way in one LiveGame, saves it, then resumes it in a second one and compares
 * the two. The temporary folder carries the progress between them, and the first game is disposed
 * before the second starts. Within the first game the order matters: ground is opened and given
 * time to rise before anything standing on it is used, and the save comes last.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Physics;
using Thessarine.Game.Tests.Pieces;
using static Thessarine.Areas.UnlockBase;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Level1;

/// <summary>Palm Reef left half done and started again: what stands on risen ground is built from its
/// saved records only when that ground comes up, so it must come back as it was left.</summary>
public sealed class Level1ReloadTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("thessarine-reef").FullName;

    public void Dispose()
    {
        // Static game state is cleared before the folder goes; a delete that fails with an
        // IOException is ignored, so it cannot fail the test.
        LiveGame.ResetStatics();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The path is relative to the level's "Cells" object; a wrong path or a piece without a record
    /// ends in a null reference.
    /// </summary>
    private static EntityData Record(SceneObject level, string path) => level.FindChild("Cells/" + path)!.Find<EntityData>()!;

    [Fact]
    public void OpenedGroundItsWorkshopQueueTheTakenCrystalAndTheMonumentComeBackAsTheyWereLeft()
    {
        using (var first = new LiveGame(_folder).Play("Level_1"))
        {
            foreach (var cell in new[] { "Ground East", "Bridge North", "Ground West" })
                Record(first.Level, cell).ChangeState(UnlockState.Open);
            // Gives the opened ground time to rise before the monument and the sawmill on it are
            // used.
            first.Host.Step(150);
            Record(first.Level, "Ground West/OnGround/Crystal Monument").ChangeState(UnlockState.Open);
            first.StandAt(first.Level.FindChild("Cells/Red Crystal/Pickup")!.Transform.Position, 10);
            Assert.Equal(1, LiveGame.Count(ResourceType.REDCRYSTAL));

            var sawmill = first.Level.FindChild("Cells/Ground East/OnGround/Sawmill")!;
            LiveGame.SetBalance(ResourceType.WOOD, 30);
            first.StandAt(sawmill.Transform.TransformPoint(sawmill.Find<BoxCollider>()!.Center));
            first.PressChangeButton(1); // ten planks' worth, far more than are made before the quit
            // Waits until the queue holds something, so that the save catches the sawmill in the
            // middle of its work.
            first.Host.RunUntilOrThrow(() => sawmill.Find<ResourceChanger>()!.RemainingCount > 0, 120, "the wood lands in the sawmill");
            Assert.Equal(1, DataManager.PlayerData.CrystalInvestCount);
            // Has to run while the sawmill still has work left, because the resumed game is
            // checked for an unfinished queue.
            DataManager.SavePlayerPrefs();
        }

        using var again = new LiveGame(_folder).Resume("Level_1");
        // The same wait as in the first game, so the ground is up before the pieces on it are
        // looked for.
        again.Host.Step(150);
        var level = again.Level;
        foreach (var cell in new[] { "Ground East", "Bridge North", "Ground West", "Ground West/OnGround/Crystal Monument" })
            Assert.True(Record(level, cell).CurrentData.State == UnlockState.Open, cell + " is open again");
        var onGround = level.FindChild("Cells/Ground West/OnGround")!;
        // A local height near zero means the ground has finished rising, not merely become active.
        Assert.True(onGround.ActiveInHierarchy && MathF.Abs(onGround.Transform.LocalPosition.Y) < 0.01f, $"the west ground stands at {onGround.Transform.LocalPosition}");
        Assert.Equal("Shining", level.FindChild("Cells/Ground West/OnGround/Crystal Monument")!.Find<Animator>()!.CurrentStateName);
        Assert.Equal(1, DataManager.PlayerData.CrystalInvestCount); // the reload counts no second crystal
        Assert.False(level.FindChild("Cells/Red Crystal/Pickup")!.ActiveInHierarchy, "the taken crystal stays taken");
        Assert.Equal(1, LiveGame.Count(ResourceType.REDCRYSTAL));
        var changer = level.FindChild("Cells/Ground East/OnGround/Sawmill")!.Find<ResourceChanger>()!;
        // Holds only while the ten planks' worth of wood outlasts the steps run in both games; a
        // shorter queue or a longer wait could empty it.
        Assert.True(changer.RemainingCount > 0 && changer.IsProducing, $"the sawmill goes on with its saved queue of {changer.RemainingCount}");
        Assert.True(level.FindChild("Cells/Bridge North/Bridge")!.ActiveInHierarchy, "the bridge is laid");
        Assert.True(!again.Errors.Any(), string.Join("\n", again.Errors));
    }
}
