/*
 * Keeps channels and pending notifications in memory and mirrors them to a JSON file. The
 * constructor loads the file and drops what is overdue; after that each change alters the lists
 * first and then calls Save, which rewrites the whole file. Due times are compared with a local
 * time passed in by the caller, so nothing fires by itself: TakeDue has to be called regularly.
 * File errors that Load and Save catch are logged, and the lists in memory stay usable.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Thessarine.Engine;
using Thessarine.Engine.Services;

namespace Thessarine.Desktop.Services;

/// <summary>Scheduled local notifications kept in notifications.json in the data folder, so they
/// survive a restart. <see cref="TakeDue"/> hands over those whose time has come.</summary>
public sealed class NotificationStore : INotificationService
{
    public const string FileName = "notifications.json";

    private readonly string _path;
    private readonly EngineLog _log;
    private readonly List<NotificationChannel> _channels = new();
    private readonly List<ScheduledNotification> _pending = new();

    public NotificationStore(string path, EngineLog log, DateTime localNow)
    {
        _path = path;
        _log = log;
        Load();
        // What fell due while the game was closed is not shown late.
        if (_pending.RemoveAll(n => n.FireTimeLocal <= localNow) > 0) Save();
    }

    public IReadOnlyList<ScheduledNotification> Pending => _pending;
    public IReadOnlyList<NotificationChannel> Channels => _channels;

    public void RegisterChannel(NotificationChannel channel)
    {
        // Registering an id again replaces the earlier channel and moves it to the end of the
        // list.
        _channels.RemoveAll(c => c.Id == channel.Id);
        _channels.Add(channel);
        Save();
    }

    public void CancelAll()
    {
        _pending.Clear();
        Save();
    }

    public void Schedule(ScheduledNotification notification)
    {
        _pending.Add(notification);
        Save();
    }

    /// <summary>Removes and returns every notification due at <paramref name="localNow"/>, earliest first.</summary>
    public List<ScheduledNotification> TakeDue(DateTime localNow)
    {
        var due = _pending.Where(n => n.FireTimeLocal <= localNow).OrderBy(n => n.FireTimeLocal).ToList();
        if (due.Count == 0) return due;
        _pending.RemoveAll(n => n.FireTimeLocal <= localNow);
        // Saved before the caller shows anything, so a crash in between loses a notification
        // rather than showing it twice.
        Save();
        return due;
    }

    private sealed record Stored(string ChannelId, string Title, string Text, string SmallIcon, string Accent, DateTime FireTimeLocal);
    private sealed record StoredFile(List<NotificationChannel> Channels, List<Stored> Pending);

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var f = JsonSerializer.Deserialize<StoredFile>(File.ReadAllText(_path), s_json);
            if (f == null) return;
            _channels.AddRange(f.Channels ?? new());
            foreach (var s in f.Pending ?? new())
            {
                // The result is not checked, so an unreadable colour does not cost the
                // notification.
                Color.TryParseHex(s.Accent, out var accent);
                // SpecifyKind labels the time as local without shifting it.
                _pending.Add(new ScheduledNotification(s.ChannelId, s.Title, s.Text, s.SmallIcon, accent, DateTime.SpecifyKind(s.FireTimeLocal, DateTimeKind.Local)));
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The unreadable file stays on disk until the next Save replaces it.
            _log.Warning($"Notifications: {_path} is unreadable ({e.Message}); starting with none scheduled.");
            _channels.Clear();
            _pending.Clear();
        }
    }

    private void Save()
    {
        // The accent is stored as hex text with alpha last: (255, 128, 0, 255) becomes #FF8000FF.
        var f = new StoredFile(_channels.ToList(), _pending.Select(n => new Stored(n.ChannelId, n.Title, n.Text, n.SmallIcon,
            $"#{n.AccentColor.R8:X2}{n.AccentColor.G8:X2}{n.AccentColor.B8:X2}{n.AccentColor.A8:X2}", n.FireTimeLocal)).ToList());
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            // Written beside the target and then moved over it, so a write that breaks off leaves
            // the old file whole.
            var tmp = _path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(f, s_json));
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Notifications: cannot write {_path} ({e.Message}).");
        }
    }
}
