/*
 * Strikes one of two copies spawned from the same enemy template and compares the colour their
 * mesh renderers resolve to, once for each of three templates. EnemyWorld supplies the scene and
 * steps it between a hit and its check. The struck copy must show the flash colour, return to
 * white and flash again, while the other stays white.
 */
using System.Numerics;
using Thessarine.Enemies;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Feedback;
using Thessarine.Player;

namespace Thessarine.Game.Tests.Enemies;

public class HitFlashTests
{
    [Theory]
    [InlineData("Enemy")]
    [InlineData("Enemy_Shooter")]
    [InlineData("Enemy_Boss")]
    public void A_struck_enemy_flashes_and_comes_back_while_a_bystander_stays_plain(string templateName)
    {
        using var w = new EnemyWorld();
        var template = w.World.Resources.TryGetTemplate(templateName)!;
        Assert.Empty(template.Errors);
        // Designer id 1 (30 health in the fixture), so two small hits leave it standing.
        var data = template.Root.Find<EnemyDataComponent>()!;
        // The template outlives this spawn, so its authored id goes back in the finally even when
        // Instantiate throws.
        int authored = data.Id;
        data.Id = 1;
        SceneObject struck, bystander;
        try
        {
            struck = template.Instantiate(new Vector3(0, 0, 0), Quaternion.Identity);
            bystander = template.Instantiate(new Vector3(20, 0, 0), Quaternion.Identity);
        }
        finally { data.Id = authored; }
        w.Frames(3);
        Color Body(SceneObject enemy) => enemy.FindInChildren<RendererPropertySetter>()!.Object.FindInChildren<MeshRenderer>()!.ResolveColor(ShaderProperty.Color);
        var flash = struck.Find<HitFlash>()!.FlashColor;
        Assert.Equal(Color.White, Body(struck));

        struck.Find<EnemyHealth>()!.TakeDamage(1f, EntityHealth.DamageSource.Player);
        w.Frames(2);
        Assert.Equal(flash, Body(struck));
        Assert.All(struck.FindInChildren<RendererPropertySetter>()!.Object.FindAllInChildren<MeshRenderer>(), r => Assert.Equal(flash, r.ResolveColor(ShaderProperty.Color)));
        // Both copies share a template, so a tint written to anything they have in common would
        // show up here.
        Assert.Equal(Color.White, Body(bystander));

        w.Seconds(0.5f);
        Assert.Equal(Color.White, Body(struck));

        // A second hit flashes again.
        struck.Find<EnemyHealth>()!.TakeDamage(1f, EntityHealth.DamageSource.Player);
        w.Frames(2);
        Assert.Equal(flash, Body(struck));
    }
}
