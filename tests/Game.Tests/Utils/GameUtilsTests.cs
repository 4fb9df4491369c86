/*
 * Checks the GameUtils shortcuts that turn plain arguments into messages on the bus, and the
 * lookup of an emission count in a configured table. The message test registers a Factory as
 * listener, calls the shortcuts and reads the recorded requests back in call order. The lookup
 * test swaps the shared DataManager.BaseDataSO for a small table and puts the previous asset back
 * even when the assertion fails.
 */
using System.Numerics;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Framework;
using Thessarine.Game.Tests.Framework;
using Thessarine.Player;
using Thessarine.Utils;

namespace Thessarine.Game.Tests.Utils;

public class GameUtilsTests : BusFixture
{
    private sealed class Factory : ICreateResourcePopUP, ICreateDiePoof, ICreateProjectile
    {
        public readonly List<TOLVEKBaseMessage> Requests = new();
        // The requests are refilled for the next send, so what they asked for is read as they arrive.
        public (Vector3, PlayerResourceType?) PopUp;
        public void I_CreateResourcePopUP(object? data)
        {
            var m = (CreateResourcePopUP_Message)data!;
            PopUp = (m.Position, m.ResourceType);
            Requests.Add(m);
        }
        public void I_CreateDiePoof(object? data) => Requests.Add((TOLVEKBaseMessage)data!);
        public (IEntityMediator?, RangeWeaponType, Vector3, Vector3) Shot;
        public void I_CreateProjectile(object? data)
        {
            var m = (CreateProjectile_Message)data!;
            Shot = (m.Creator, m.Type, m.Origin, m.Direction);
            Requests.Add(m);
        }
    }

    /// <summary>An actor that only serves as the projectile's creator.</summary>
    private sealed class Shooter : IEntityMediator
    {
        /// <summary>
        /// Reading this throws, so the projectile request has to be built from the origin passed
        /// in, not from the creator's transform.
        /// </summary>
        public Thessarine.Engine.Transform transform => throw new NotSupportedException();
        public EquipmentData CurrentEquipment => new(EquipmentType.RangeWeapon, 0);
        public EntityRelation.EntityRelationType RelationType => EntityRelation.EntityRelationType.Enemy;
        public void Collect(PlayerResourceType resource) { }
        public void Punch(EquipmentType equipmentType) { }
        public void ClearHand() { }
        public void TakeDamage(float damage) { }
        public void Atack(IEntityMediator target) { }
        public void Kill() { }
        public void Fall() { }
    }

    [Fact]
    public void ShortcutsSendTheFactoryRequests()
    {
        var factory = new Factory();
        TOLVEK.AddAllInterfaceListeners(factory);
        var amount = new PlayerResourceType(ResourceManager.ResourceType.WOOD, 3);
        var shooter = new Shooter();

        GameUtils.CreateResourcePopUp(new Vector3(1, 2, 3), amount);
        GameUtils.CreateDiePoof(new Vector3(4, 5, 6));
        // The direction passed in has length 5, yet the request is expected to carry (0, 0, 1), so
        // the shortcut has to normalise it before sending.
        GameUtils.CreateProjectile(Vector3.One, shooter, RangeWeaponType.GUN, new Vector3(0, 0, 5));

        Assert.IsType<CreateResourcePopUP_Message>(factory.Requests[0]);
        Assert.Equal((new Vector3(1, 2, 3), amount), factory.PopUp);
        Assert.Equal(new Vector3(4, 5, 6), Assert.IsType<CreateDiePoof_Message>(factory.Requests[1]).Position);
        Assert.IsType<CreateProjectile_Message>(factory.Requests[2]);
        Assert.Equal((shooter, RangeWeaponType.GUN, Vector3.One, Vector3.UnitZ), factory.Shot);
    }

    /// <summary>
    /// With thresholds 10, 20 and 50, a spend of 25 passes the first two and takes 5, while 51
    /// passes all three and takes 8. A spend of 10 passes none, so the result falls back to 1
    /// rather than the first entry's 3.
    /// </summary>
    [Theory]
    [InlineData(25, 5)]
    [InlineData(10, 1)] // the threshold must be passed, not reached
    [InlineData(51, 8)]
    public void EmissionCountTakesTheLastEntryBelowThePayment(int spend, int expected)
    {
        var saved = DataManager.BaseDataSO;
        try
        {
            DataManager.BaseDataSO = new BaseDataAsset
            {
                ExchangeEmissionResourceList =
                {
                    new ExchangeEmissionResource { NeedSpendResourceCount = 10, EmissionCount = 3 },
                    new ExchangeEmissionResource { NeedSpendResourceCount = 20, EmissionCount = 5 },
                    new ExchangeEmissionResource { NeedSpendResourceCount = 50, EmissionCount = 8 },
                },
            };
            Assert.Equal(expected, GameUtils.GetEmiisionCount(spend));
        }
        finally { DataManager.BaseDataSO = saved; }
    }
}
