using System.Text.Json;

namespace Thessarine.Data;

/// <summary>Reads a settings file whose object is sound but some of whose switches are not true or
/// false: each such switch goes back to its default (on) and is named, the others keep the player's
/// choice. Text that is no JSON object is left to the caller as unreadable.</summary>
public static class SettingsRepair
{
    public static bool TryRepair(string json, out DataManager.GameSettingsDataObject settings, out List<string> repairs)
    {
        settings = new DataManager.GameSettingsDataObject();
        repairs = new List<string>();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true }); }
        catch (JsonException) { return false; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            settings.EnableMusic = Switch(doc.RootElement, nameof(settings.EnableMusic), repairs);
            settings.EnableSounds = Switch(doc.RootElement, nameof(settings.EnableSounds), repairs);
            settings.EnableVibration = Switch(doc.RootElement, nameof(settings.EnableVibration), repairs);
        }
        return true;
    }

    private static bool Switch(JsonElement root, string name, List<string> repairs)
    {
        if (!root.TryGetProperty(name, out var v)) return true;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        repairs.Add($"{name} ({v.ValueKind}): on");
        return true;
    }
}
