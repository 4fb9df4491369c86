/*
 * Checks that a swing's animation event sounds the whip only for event id 8 with a weapon in hand,
 * and not after the player is destroyed, by calling the event relay directly instead of running an
 * animation.
 */
using Thessarine.Data;
using Thessarine.Engine.Audio;
using Thessarine.Feedback;
using Thessarine.Framework;
using Thessarine.Player;

namespace Thessarine.Game.Tests.Feedback;

public class AttackSFXTests : SoundFixture
{
    private sealed class Hands : IEquipmentInHand
    {
        public EquipmentData? CurrentEquipmentInHand { get; set; }
    }

    [Theory]
    [InlineData(EquipmentType.Weapon, 8, true)]
    [InlineData(EquipmentType.Axe, 8, false)]
    [InlineData(EquipmentType.Weapon, 0, false)]
    public void TheSwingEventPlaysTheSoundOnlyWithAWeaponInHand(EquipmentType inHand, int eventId, bool plays)
    {
        var player = World.CreateObject("Player");
        player.Add<AudioSource>();
        var relay = player.Add<AnimationEventListener>();
        var attack = player.Add<AttackSFX>();
        attack.SFX = player.Add<SFXEntity>();
        attack.AnimationEventListener = relay;
        attack.Equipments = new Hands { CurrentEquipmentInHand = new EquipmentData(inHand, 1) };
        attack.SoundEffect = AudioData.SoundEffect.WHIP_HIT;
        // The relay, equipment and sound are all assigned before this first step, so they are in
        // place when the world first runs the component.
        World.Step(1f / 30);

        relay.OnAnimationEvent(eventId);

        var names = Backend.Plays.Select(p => p.Clip).ToList();
        if (plays) Assert.Contains(Assert.Single(names), new[] { "whip_1", "whip_2", "whip_3" });
        else Assert.Empty(names);

        World.Destroy(player);
        World.Step(1f / 30);
        relay.OnAnimationEvent(8);
        // If the destroyed component still listened, this last event would raise the count to 2 in
        // the weapon case.
        Assert.Equal(plays ? 1 : 0, Backend.Plays.Count);
    }
}
