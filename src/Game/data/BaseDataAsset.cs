using Thessarine.Engine;
using Thessarine.Economy;

namespace Thessarine.Data;

/// <summary>The game's tuning values, level list and links to the eight sub-assets. The game reads
/// the run-time copies that <see cref="PrepareData"/> makes, never the stored links.</summary>
public sealed class BaseDataAsset : DataAsset
{
    public List<PlayerResourceType> ResourceAvailableAtNewGame = new();
    public List<PlayerResourceType> ResourceAvailableAtTutorialLevel = new();
    public int MaxTutorialLevel;
    public float PlayerInteractRange;
    public int PlayerSpeed;
    public float ResourceChangeTime;
    public float CreatedResourceStartScale;
    public float CreatedResourceEndScale;
    public float TreasureFlyTime;
    public float VecticalCreateResourceOffset;
    public float DelayBeforeClearingInteraction;
    public List<EmissionResource> EmissionResourceList = new();

    [Designer] private CollectableResourceData? _collectableResourceData;
    [Designer] private ResourceExchangeData? _resourceExchangeData;
    [Designer] private DroppingResourceData? _droppingResourceData;
    [Designer] private ResourceViewData? _resourceViewData;
    [Designer] private EnemyData? _enemyData;
    [Designer] private PlayerBaseData? _playerBaseData;
    [Designer] private RangeWeaponData? _rangeWeaponData;
    [Designer] private CrystalProgressionViewData? _crystalProgressionViewData;

    [Runtime] public CollectableResourceData CollectableResourceData = null!;
    [Runtime] public ResourceExchangeData ResourceExchangeData = null!;
    [Runtime] public DroppingResourceData DroppingResourceData = null!;
    [Runtime] public ResourceViewData ResourceViewData = null!;
    [Runtime] public EnemyData EnemyData = null!;
    [Runtime] public PlayerBaseData PlayerBaseData = null!;
    [Runtime] public RangeWeaponData RangeWeaponData = null!;
    [Runtime] public CrystalProgressionViewData CrystalProgressionViewData = null!;

    public string TutorialDescription = "";
    public LevelInfo TutorialInfo = new();
    /// <summary>Template of the cut scene shown when the tutorial ends.</summary>
    public string TutorialLevelCutScenePrefab = "";
    public string LevelDescription = "";
    public List<LevelInfo> LevelInfoList = new();
    /// <summary>Islands for development and tests, outside the player's rotation: level ids from
    /// <c>LevelInfoList.Count</c> on reach them, and finishing one goes back to the first level.</summary>
    public List<LevelInfo> TestLevelInfoList = new();

    /// <summary>The level with this id (the player's rotation first, then the test islands), or null.</summary>
    public LevelInfo? LevelAt(int id)
    {
        if (id >= 0 && id < LevelInfoList.Count) return LevelInfoList[id];
        int test = id - LevelInfoList.Count;
        return test >= 0 && test < TestLevelInfoList.Count ? TestLevelInfoList[test] : null;
    }

    /// <summary>How many ids <see cref="LevelAt"/> answers.</summary>
    public int LevelIdCount => LevelInfoList.Count + TestLevelInfoList.Count;

    /// <summary>The world templates of every level id, in id order (for messages that list them).</summary>
    public IEnumerable<string> LevelPrefabs => LevelInfoList.Concat(TestLevelInfoList).Select(l => l.Prefab);

    /// <summary>The id of the level whose world template is <paramref name="prefab"/>, or -1.</summary>
    public int LevelIdOf(string prefab)
    {
        for (int id = 0; id < LevelIdCount; id++)
            if (LevelAt(id)!.Prefab == prefab) return id;
        return -1;
    }
    public List<string> PraisePhraseList = new();
    public List<ExchangeEmissionResource> ExchangeEmissionResourceList = new();

    /// <summary>Sets the stored links (what a content loader or a test fixture fills in).</summary>
    public void Link(CollectableResourceData collectable, ResourceExchangeData exchange, DroppingResourceData dropping,
        ResourceViewData views, EnemyData enemies, PlayerBaseData player, RangeWeaponData rangeWeapons, CrystalProgressionViewData crystals)
    {
        _collectableResourceData = collectable;
        _resourceExchangeData = exchange;
        _droppingResourceData = dropping;
        _resourceViewData = views;
        _enemyData = enemies;
        _playerBaseData = player;
        _rangeWeaponData = rangeWeapons;
        _crystalProgressionViewData = crystals;
    }

    /// <summary>Replaces each linked sub-asset by a run-time copy with its lookup built.</summary>
    public void PrepareData()
    {
        CollectableResourceData = Copy(_collectableResourceData, nameof(_collectableResourceData));
        CollectableResourceData.PrepareData();
        ResourceExchangeData = Copy(_resourceExchangeData, nameof(_resourceExchangeData));
        ResourceExchangeData.PrepareData();
        DroppingResourceData = Copy(_droppingResourceData, nameof(_droppingResourceData));
        DroppingResourceData.PrepareData();
        ResourceViewData = Copy(_resourceViewData, nameof(_resourceViewData));
        ResourceViewData.PrepareData();
        EnemyData = Copy(_enemyData, nameof(_enemyData));
        EnemyData.PrepareData();
        PlayerBaseData = Copy(_playerBaseData, nameof(_playerBaseData));
        PlayerBaseData.PrepareData();
        RangeWeaponData = Copy(_rangeWeaponData, nameof(_rangeWeaponData));
        RangeWeaponData.PrepareData();
        CrystalProgressionViewData = Copy(_crystalProgressionViewData, nameof(_crystalProgressionViewData));
        CrystalProgressionViewData.PrepareData();
    }

    /// <summary>The stored (not copied) sub-asset of a type, for content checks.</summary>
    internal T? Stored<T>() where T : DataAsset => typeof(T).Name switch
    {
        nameof(CollectableResourceData) => _collectableResourceData as T,
        nameof(ResourceExchangeData) => _resourceExchangeData as T,
        nameof(DroppingResourceData) => _droppingResourceData as T,
        nameof(ResourceViewData) => _resourceViewData as T,
        nameof(EnemyData) => _enemyData as T,
        nameof(PlayerBaseData) => _playerBaseData as T,
        nameof(RangeWeaponData) => _rangeWeaponData as T,
        nameof(CrystalProgressionViewData) => _crystalProgressionViewData as T,
        _ => null,
    };

    private T Copy<T>(T? stored, string field) where T : DataAsset =>
        stored?.CopyForRun<T>() ?? throw new DataAssetException($"Data asset '{Name}': {field} is not linked; link a {typeof(T).Name}.");
}
