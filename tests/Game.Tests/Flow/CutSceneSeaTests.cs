/*
 * Checks that the tutorial cut scene's water reaches the camera's far clip distance in sixteen
 * compass directions while the shot moves. The test plays the real level, raises the animation
 * event that starts the cut scene, then alternates between measuring from the shot's current
 * position and stepping the host.
 */
using System.Numerics;
using Thessarine.Engine.Graphics;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Game.Tests.Pieces;

namespace Thessarine.Game.Tests.Flow;

/// <summary>The tutorial's cut scene plays with the fog off, so its own water must fill the view.</summary>
public sealed class CutSceneSeaTests : IDisposable
{
    private readonly LiveGame _game = new LiveGame().Play("Level_1");

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheSeaReachesPastTheFarClipAlongTheWholeShot()
    {
        TOLVEK.Emit(TOLVEK.Events.AnimationEvent, new AnimationEvent_Message(AnimationEvents.TutorialLevelAnimation, 0));
        _game.Host.Step();
        var cutScene = _game.World.AllObjects().First(o => o.Name == "TutorialCutScene");
        Assert.False(_game.World.Render.FogEnabled); // nothing hides the water's edge
        float far = Camera.Main(_game.World)!.FarClip;
        // World bounds are gathered once, before the shot advances, so the check takes the water
        // as standing still while the eye moves.
        var seas = cutScene.FindAllInChildren<MeshRenderer>(true).Where(r => r.MeshName == "water").Select(r => r.WorldBounds).ToList();
        var shot = cutScene.FindChild("Shot")!.Transform;
        // Sampling at frames 0, 8, up to 472 gives 60 eye positions.
        for (int frame = 0; frame < 480; frame += 8)
        {
            var eye = shot.Position;
            // Steps of pi/8 are 22.5 degrees, so k = 4 looks along +Z.
            for (int k = 0; k < 16; k++)
            {
                var seen = eye + far * new Vector3(MathF.Cos(k * MathF.PI / 8), 0, MathF.Sin(k * MathF.PI / 8));
                Assert.True(seas.Any(b => seen.X >= b.Min.X && seen.X <= b.Max.X && seen.Z >= b.Min.Z && seen.Z <= b.Max.Z),
                    $"frame {frame}: the sea ends before the far clip towards ({seen.X:0}, {seen.Z:0}) from ({eye.X:0}, {eye.Z:0})");
            }
            _game.Host.Step(8);
        }
    }
}
