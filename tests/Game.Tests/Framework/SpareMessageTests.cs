/*
 * Registers two listeners on the bus and lets the first credit wood while a coin announcement is
 * still being delivered, then compares everything both of them read with the balances expected.
 */
using Thessarine.Economy;
using Thessarine.Framework;

namespace Thessarine.Game.Tests.Framework;

/// <summary>The ledger's change announcements reuse one message; an announcement made from inside
/// another one's delivery must not change what the later listeners of the first one read.</summary>
public class SpareMessageTests : BusFixture
{
    private sealed class Listener : IUpdateResource
    {
        public Action<UpdateResource_Message>? During;
        public readonly List<(ResourceManager.ResourceType, int)> Seen = new();
        public void I_UpdateResource(object? data)
        {
            var m = (UpdateResource_Message)data!;
            // Runs before the fields are read, so a nested announcement that overwrote this
            // message would show up in Seen.
            During?.Invoke(m);
            Seen.Add((m.Type, m.Count));
        }
    }

    [Fact]
    public void AnAnnouncementInsideAnotherLeavesTheOuterOneIntactAndLaterOnesAreStillRight()
    {
        ResourceManager.Init();
        // Starting balances may not be zero, so the expected counts are offsets from them.
        int coins = ResourceManager.GetResourceCountByType(ResourceManager.ResourceType.COINS, false);
        int wood = ResourceManager.GetResourceCountByType(ResourceManager.ResourceType.WOOD, false);
        var first = new Listener();
        var second = new Listener();
        bool nested = false;
        first.During = m =>
        {
            // Nests once only, and ignores the wood announcement it causes itself.
            if (m.Type != ResourceManager.ResourceType.COINS || nested) return;
            nested = true;
            ResourceManager.AddResourceByType(new PlayerResourceType(ResourceManager.ResourceType.WOOD, 7), false);
        };
        // The first listener must be registered ahead of the second, so the nesting happens before
        // the second has heard the outer message.
        TOLVEK.AddAllInterfaceListeners(first);
        TOLVEK.AddAllInterfaceListeners(second);

        ResourceManager.AddResourceByType(new PlayerResourceType(ResourceManager.ResourceType.COINS, 3), false);
        ResourceManager.AddResourceByType(new PlayerResourceType(ResourceManager.ResourceType.COINS, 2), false);

        // Wood comes first because its delivery finishes inside that of the first coin message;
        // the coins then read 3 and 3 + 2 = 5 above the start.
        var expected = new[]
        {
            (ResourceManager.ResourceType.WOOD, wood + 7), (ResourceManager.ResourceType.COINS, coins + 3), (ResourceManager.ResourceType.COINS, coins + 5),
        };
        Assert.Equal(expected, first.Seen);
        Assert.Equal(expected, second.Seen);
    }
}
