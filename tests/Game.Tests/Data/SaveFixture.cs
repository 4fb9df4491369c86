/*
 * Separates a save test from the static state that the log, DataManager and ResourceManager share
 * across the process. The constructor swaps in a recording log, clears both statics and configures
 * the save layer; Dispose clears them again and puts the old log back. Because that state is
 * shared, two fixtures must not be live at the same time. Tests place files in the folder, let
 * DataManager.Init read them, and judge the outcome by the files and the recorded warnings.
 */
using System.Security.Cryptography;
using System.Text;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Storage;
using Thessarine.Framework;
using Thessarine.Player;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Data;

/// <summary>A temporary data folder, a small designer data asset and a recording log, with the
/// save layer and ledger pointed at them; everything is forgotten on dispose.</summary>
public sealed class SaveFixture : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "thessarine-save-" + Guid.NewGuid().ToString("N"));
    public readonly RecordingLogSink Log = new();
    public readonly FileStore Store;
    private readonly EngineLog _oldLog;

    public SaveFixture(Func<BaseDataAsset>? data = null)
    {
        Directory.CreateDirectory(Folder);
        Store = new FileStore(Folder);
        _oldLog = LogSystem.Output;
        // The log is replaced first, so that messages from the calls below go to the recording
        // sink.
        LogSystem.Output = new EngineLog { Sink = Log };
        DataManager.Forget();
        ResourceManager.Forget();
        // The save layer receives a function, not a finished asset, so a test can supply designer
        // data of its own.
        DataManager.Configure(Store, data ?? SmallData);
    }

    public string ProgressPath => Path.Combine(Folder, "pp.dat");
    public string SettingsPath => Path.Combine(Folder, "gs.dat");

    public bool Warned => Log.Lines.Exists(l => l.Level == LogLevel.Warning);
    public bool WarnedAbout(string file) => Log.Lines.Exists(l => l.Level == LogLevel.Warning && l.Message.Contains(file, StringComparison.Ordinal));

    /// <summary>The designer equipment list of <see cref="SmallData"/>.</summary>
    public static BaseDataAsset SmallData()
    {
        // Everything is built anew on each call. The default record uses this equipment list
        // directly, so a shared asset would carry one test's changes into the next.
        var player = new PlayerBaseData
        {
            DefaultPlayerEquipment = { new EquipmentData(EquipmentType.Axe, 1), new EquipmentData(EquipmentType.Weapon, 2) },
            PlayerWeaponDamageList = { new PlayerBaseData.EquipmentData { Level = 1, Value = 10 }, new PlayerBaseData.EquipmentData { Level = 2, Value = 15 } },
        };
        var views = new ResourceViewData();
        foreach (var t in Enum.GetValues<ResourceType>())
            views.ResourceViewList.Add(new ResourceViewData.ResourceView { ResourceType = t, Prefab = "ResourceView_" + t, SptriteName = "icon_" + t });
        var asset = new BaseDataAsset
        {
            Name = "Data",
            ResourceAvailableAtTutorialLevel = { new PlayerResourceType(ResourceType.WOOD, 4) },
            ResourceAvailableAtNewGame = { new PlayerResourceType(ResourceType.COINS, 20), new PlayerResourceType(ResourceType.STONE, 5) },
        };
        asset.Link(new CollectableResourceData(), new ResourceExchangeData(), new DroppingResourceData(), views,
            new EnemyData { EnemyList = { new EnemyData.EnemyDataType { Id = 1, Damage = 5, Health = 30 } } },
            player, new RangeWeaponData(), new CrystalProgressionViewData());
        return asset;
    }

    /// <summary>Enciphers <paramref name="json"/> as a progress file would hold it.</summary>
    public void WriteProgressJson(string json) => File.WriteAllText(ProgressPath, AES.Encrypt(json, AES.PassPhrase));

    /// <summary>The progress file deciphered with the standard primitives and the default settings.</summary>
    public string ReadProgressJson()
    {
        var cipher = Convert.FromBase64String(File.ReadAllText(ProgressPath));
        // The salt, 1000 rounds, SHA-1 and 16-byte key length must agree with the default save
        // settings. They are repeated here, not taken from the game code, so that an accidental
        // change there fails the tests.
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes("zrT7&kpLq29Vd#Ye"), Encoding.UTF8.GetBytes("Qh4%wTbe8Rnm2Lpx"), 1000, HashAlgorithmName.SHA1, 16);
        using var aes = Aes.Create();
        aes.Key = key;
        // The text is filled up with zeros, not with a standard scheme, so padding removal is
        // turned off and the zeros are trimmed below. JSON text does not end in a zero character,
        // so nothing real is lost.
        var plain = aes.DecryptCbc(cipher, Encoding.UTF8.GetBytes("k9#Vy3Gz!uPc7Hs0"), PaddingMode.None);
        return Encoding.UTF8.GetString(plain).TrimEnd('\0');
    }

    public void Dispose()
    {
        DataManager.Forget();
        ResourceManager.Forget();
        // The old log returns only after both statics are cleared, so anything they log still goes
        // to the recording sink.
        LogSystem.Output = _oldLog;
        // A file that is still open may block the deletion; a leftover temporary folder is
        // accepted so that the test does not fail for it.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
