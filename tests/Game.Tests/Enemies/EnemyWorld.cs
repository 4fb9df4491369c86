using System.Numerics;
using Thessarine.Data;
using Thessarine.Enemies;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Physics;
using Thessarine.Engine.Resources;
using Thessarine.Game.Tests.Cameras;
using Thessarine.Game.Tests.Player;
using Thessarine.Player;

namespace Thessarine.Game.Tests.Enemies;

/// <summary>
/// The play scene of the player tests plus the game's enemy template, and a plain hero: a capsule
/// with its mediator, equipment and health, and a start area (its own side avoided) that an enemy's
/// striker reaches. Designer enemy ids 1 (damage 5) and 2 (damage 10).
/// </summary>
public sealed class EnemyWorld : IDisposable
{
    public readonly PlayerWorld Scene = new(data: Data);
    public World World => Scene.World;

    public EnemyWorld()
    {
        var resources = World.Resources;
        resources.RegisterComponentAssembly(typeof(EnemyMove).Assembly);
        AnimatorControllerJson.RegisterLoader(resources);
        resources.ContentRoot = ContentLocator.Find() ?? throw new InvalidOperationException("No content folder above the test program.");
    }

    private static BaseDataAsset Data()
    {
        var asset = PlayerWorld.Data();
        asset.Stored<EnemyData>()!.EnemyList.Add(new EnemyData.EnemyDataType { Id = 2, Damage = 10, Health = 60 });
        return asset;
    }

    public SceneObject Enemy(Vector3 at, int id = 1)
    {
        var template = World.Resources.TryGetTemplate("Enemy") ?? throw new InvalidOperationException("No Enemy template.");
        Assert.True(template.Errors.Count == 0, string.Join("\n", template.Errors));
        // The id is read when the enemy is made, so it goes on the template for this one copy.
        var data = template.Root.Find<EnemyDataComponent>()!;
        int authored = data.Id;
        data.Id = id;
        try { return template.Instantiate(at, Quaternion.Identity); }
        finally { data.Id = authored; }
    }

    public PlayerMediator Hero(Vector3 at, string name = "Hero")
    {
        var o = World.CreateObject(name);
        o.Transform.Position = at;
        var body = o.Add<CharacterController>();
        body.Radius = 0.35f;
        body.Height = 1.8f;
        body.Center = new Vector3(0, 0.9f, 0);
        var mediator = o.Add<PlayerMediator>();
        o.Add<PlayerEquipment>();
        o.Add<PlayerHealth>();
        mediator.Health = o.Find<EntityHealth>();
        var areaObject = World.CreateObject("StartArea", o.Transform);
        var trigger = areaObject.Add<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 1f;
        trigger.Center = new Vector3(0, 0.9f, 0);
        areaObject.Add<EnemyStartInteractingArea>()
            .Set("_avoidRelationType", EntityRelation.EntityRelationType.Friend)
            .Set("_interactingMask", EquipmentType.Hand | EquipmentType.Weapon)
            .Set("_interactableEquipment", EquipmentType.Weapon);
        return mediator;
    }

    public void Frames(int n) => Scene.Frames(n);

    public void Seconds(float s) => Scene.Frames((int)MathF.Round(s / PlayerWorld.Dt));

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public void Dispose() => Scene.Dispose();
}
