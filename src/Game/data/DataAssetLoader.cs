/*
 * Turns Data.json and the sub-asset files it names into one linked BaseDataAsset, and separately
 * lists content mistakes in such an asset. Load parses the main file to a node tree, takes out
 * each link field and reads the file it names, then maps what is left of the tree and joins the
 * parts with Link. ReadNode and Deserialize serve main and sub-asset files alike, turning read,
 * syntax and mapping errors into DataAssetException and refusing nulls. PrepareData must still run
 * on the result before its run-time sub-assets exist. Check looks at the stored links, so it needs
 * no prepared asset, and it returns messages instead of throwing.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Thessarine.Engine;
using Thessarine.Engine.Resources;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Data;

/// <summary>
/// Reads the designer data asset "Data" from content: <c>Data.json</c> holds the main asset, whose
/// eight link fields name sub-asset files in <c>data/</c> (e.g. "_enemyData": "EnemyData" is
/// <c>data/EnemyData.json</c>). Enumerations are written by name, colours as "#RRGGBB" or
/// "#RRGGBBAA"; an unknown key is an error naming the file.
/// </summary>
public static class DataAssetLoader
{
    public const string AssetName = "Data";

    /// <summary>
    /// The order is a contract with Load, which casts linked[0] to linked[7] by position; swapping
    /// two entries here alone makes those casts fail. Field is both the JSON key and the name of
    /// the private link field in BaseDataAsset.
    /// </summary>
    private static readonly (string Field, Type Type)[] s_links =
    {
        ("_collectableResourceData", typeof(CollectableResourceData)),
        ("_resourceExchangeData", typeof(ResourceExchangeData)),
        ("_droppingResourceData", typeof(DroppingResourceData)),
        ("_resourceViewData", typeof(ResourceViewData)),
        ("_enemyData", typeof(EnemyData)),
        ("_playerBaseData", typeof(PlayerBaseData)),
        ("_rangeWeaponData", typeof(RangeWeaponData)),
        ("_crystalProgressionViewData", typeof(CrystalProgressionViewData)),
    };

    private static readonly JsonSerializerOptions s_options = CreateOptions();

    /// <summary>Makes "Data" findable through <paramref name="registry"/> (<c>Find&lt;BaseDataAsset&gt;("Data")</c>).</summary>
    public static void Register(ResourceRegistry registry) =>
        registry.RegisterLoader(AssetName + ".json", src =>
        {
            // The registry reports content faults it knows the kind of; it knows no game type.
            try { return Load(Path.GetDirectoryName(src.FilePath)!); }
            catch (DataAssetException e) { throw new ContentException(new[] { new ContentError(src.RelativePath, "$", e.Message) }); }
        });

    /// <summary>Loads and links the asset (not yet prepared). Throws <see cref="DataAssetException"/>
    /// naming the file and what is wrong.</summary>
    public static BaseDataAsset Load(string contentRoot)
    {
        var mainPath = Path.Combine(contentRoot, AssetName + ".json");
        var node = ReadNode(mainPath) as JsonObject
            ?? throw new DataAssetException($"{mainPath}: the designer data asset must be a JSON object.");
        var linked = new object[s_links.Length];
        for (int i = 0; i < s_links.Length; i++)
        {
            var (field, type) = s_links[i];
            // A missing key, a JSON null and a value that is not text all end in the same message.
            if (!node.TryGetPropertyValue(field, out var nameNode) || nameNode?.GetValueKind() != JsonValueKind.String)
                throw new DataAssetException($"{mainPath}: \"{field}\" must name a {type.Name} file in data/ (for example \"{type.Name}\").");
            var name = nameNode.GetValue<string>();
            // The link must leave the tree before the main asset is mapped: its value is a file
            // name, which cannot be read as a sub-asset, and a key without a mapped member is
            // refused.
            node.Remove(field);
            var subPath = Path.Combine(contentRoot, "data", name + ".json");
            var sub = (DataAsset)Deserialize(ReadNode(subPath), type, subPath);
            sub.Name = name;
            // BuildMap starts its messages with SourceFile, so it has to be set before
            // PrepareData; the run-time copy is a memberwise clone and carries it along.
            sub.SourceFile = subPath;
            linked[i] = sub;
        }
        var main = (BaseDataAsset)Deserialize(node, typeof(BaseDataAsset), mainPath);
        main.Name = AssetName;
        main.Link((CollectableResourceData)linked[0], (ResourceExchangeData)linked[1], (DroppingResourceData)linked[2],
            (ResourceViewData)linked[3], (EnemyData)linked[4], (PlayerBaseData)linked[5], (RangeWeaponData)linked[6],
            (CrystalProgressionViewData)linked[7]);
        return main;
    }

    /// <summary>Content mistakes that loading lets through but play would trip over.</summary>
    public static List<string> Check(BaseDataAsset asset)
    {
        var problems = new List<string>();
        var views = asset.Stored<ResourceViewData>();
        foreach (var type in Enum.GetValues<ResourceType>())
        {
            // With no linked ResourceViewData, view is null for each type, so each one is reported
            // as missing.
            var view = views?.ResourceViewList.Find(v => v.ResourceType == type);
            if (view == null) problems.Add($"ResourceViewData has no ResourceView for {type}; add one.");
            else if (view.Prefab.Length == 0 || view.SptriteName.Length == 0) problems.Add($"ResourceViewData: the view of {type} needs a Prefab and a SptriteName.");
        }
        if (asset.LevelInfoList.Count == 0) problems.Add("Data: LevelInfoList is empty; the game needs at least one level.");
        if (asset.PraisePhraseList.Count == 0) problems.Add("Data: PraisePhraseList is empty; the end screen picks one.");
        CheckDefaultEquipment(asset.Stored<PlayerBaseData>(), problems);
        if (asset.EmissionResourceList.Count == 0) problems.Add("Data: EmissionResourceList is empty; flying payments need a pacing step.");
        return problems;
    }

    // A new player's equipment must be equipment the tables answer for, or the first level breaks.
    private static void CheckDefaultEquipment(PlayerBaseData? player, List<string> problems)
    {
        if (player == null) return;
        foreach (var e in player.DefaultPlayerEquipment)
        {
            if (e == null) { problems.Add("PlayerBaseData: DefaultPlayerEquipment holds an empty entry."); continue; }
            // Weapons are matched by the Level stored in an entry, helmets and armour by position
            // in their list. With weapon entries of levels 1 and 4, level 4 passes and 2 does not;
            // with three helmet entries, levels 0 to 2 pass and 3 is reported. Other types only
            // need a level that is not negative.
            bool sound = e.Type switch
            {
                Player.EquipmentType.Weapon => player.PlayerWeaponDamageList.Exists(w => w?.Level == e.Level),
                Player.EquipmentType.Helmet => e.Level >= 0 && e.Level < player.PlayerHelmetHealthList.Count,
                Player.EquipmentType.Armor => e.Level >= 0 && e.Level < player.PlayerArmorHealthList.Count,
                _ => e.Level >= 0,
            };
            if (!sound) problems.Add($"PlayerBaseData: DefaultPlayerEquipment gives {e.Type} level {e.Level}, which its {e.Type} list has no entry for.");
        }
    }

    /// <summary>
    /// Returns null when the file's whole content is the JSON literal null; Load and Deserialize
    /// each turn that into their own error. Comments and trailing commas are accepted.
    /// </summary>
    private static JsonNode? ReadNode(string path)
    {
        try
        {
            return JsonNode.Parse(Engine.Storage.FileKinds.ReadFileText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataAssetException($"{path}: cannot be read ({e.Message}).", e);
        }
        catch (JsonException e)
        {
            throw new DataAssetException($"{path}: not valid JSON ({e.Message}).", e);
        }
    }

    private static object Deserialize(JsonNode? node, Type type, string path)
    {
        try
        {
            // The exception thrown here for a null result is not a JsonException, so it passes the
            // catch below unchanged.
            var value = node.Deserialize(type, s_options) ?? throw new DataAssetException($"{path}: holds null instead of a {type.Name}.");
            NoNulls(value, "$", path, 0);
            return value;
        }
        catch (JsonException e)
        {
            throw new DataAssetException($"{path}: {e.Message} Field names are those of {type.Name}.", e);
        }
    }

    private static readonly NullabilityInfoContext s_nullability = new();

    // The reader takes "null" for any list, text or record; the game reads them without looking, so a
    // null where the type says there is always a value is a fault of the file, named with its place.
    private static void NoNulls(object value, string place, string path, int depth)
    {
        // Each step into a list or record adds one: the asset is 0, a list field 1, a record in
        // that list 2. Values deeper than 12 are not looked at.
        if (depth > 12) return;
        if (value is System.Collections.IList list)
        {
            // For a List<T> this is T; an array is not generic and counts as object. A nullable
            // value type such as int? is still a value type, so its null entries pass.
            var element = value.GetType().IsGenericType ? value.GetType().GetGenericArguments()[0] : typeof(object);
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] == null && !element.IsValueType) throw new DataAssetException($"{path}: {place}[{i}] is null; give it a value or remove it.");
                if (list[i] != null && IsRecord(list[i]!.GetType())) NoNulls(list[i]!, $"{place}[{i}]", path, depth + 1);
            }
            return;
        }
        foreach (var f in value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // Asset fields must be skipped: when the main asset is checked, Link has not run yet
            // and its eight links are still null.
            if (!ObjectCloner.IsDesignerField(f) || f.FieldType.IsValueType || typeof(Asset).IsAssignableFrom(f.FieldType)) continue;
            var v = f.GetValue(value);
            if (v == null)
            {
                // The field's own declaration decides: null is accepted for string? but not for
                // string. A key left out keeps the field's initial value, so a null here comes
                // from the file or from a field without an initializer.
                if (s_nullability.Create(f).WriteState == NullabilityState.Nullable) continue;
                throw new DataAssetException($"{path}: {place}.{f.Name} is null; give it a value or leave the key out.");
            }
            if (v is System.Collections.IList || IsRecord(v.GetType())) NoNulls(v, $"{place}.{f.Name}", path, depth + 1);
        }
    }

    /// <summary>
    /// The namespace test keeps NoNulls out of the internals of library types; lists are handled by
    /// its own list branch.
    /// </summary>
    private static bool IsRecord(Type t) => t.IsClass && t != typeof(string) && !typeof(Asset).IsAssignableFrom(t) && t.Namespace?.StartsWith("Thessarine", StringComparison.Ordinal) == true;

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { DesignerFieldsOnly } },
        };
        o.Converters.Add(new JsonStringEnumConverter());
        o.Converters.Add(new ColorConverter());
        // Must come last, since read-only options refuse further converters.
        o.MakeReadOnly();
        return o;
    }

    /// <summary>
    /// Runs while the serializer builds the contract of a type. A member removed here counts as
    /// unmapped, so a file that names a run-time field or a computed property such as LevelIdCount
    /// is rejected, not silently ignored.
    /// </summary>
    private static void DesignerFieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        // Goes backwards because RemoveAt shifts the later entries down; going forwards would skip
        // the one after each removal.
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var p = info.Properties[i];
            if (p.AttributeProvider is not FieldInfo f || !ObjectCloner.IsDesignerField(f)) info.Properties.RemoveAt(i);
        }
    }

    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // GetString throws InvalidOperationException on a number or an object, which
            // Deserialize does not catch; testing the token first leads to the JsonException
            // below, to which Deserialize adds the file path.
            var s = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
            if (s != null && Color.TryParseHex(s, out var c)) return c;
            throw new JsonException($"A colour must be a text \"#RRGGBB\" or \"#RRGGBBAA\", not {reader.TokenType} '{s}'.");
        }

        /// <summary>
        /// Alpha is written even when opaque: red 1, green 0.5, blue 0, alpha 1 gives "#FF8000FF",
        /// as 127.5 rounds to 128.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
            writer.WriteStringValue($"#{To255(value.R):X2}{To255(value.G):X2}{To255(value.B):X2}{To255(value.A):X2}");

        /// <summary>
        /// Clamping keeps each channel at two hex digits; 1.2 would otherwise become 306, which is
        /// "132".
        /// </summary>
        private static int To255(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
    }
}
