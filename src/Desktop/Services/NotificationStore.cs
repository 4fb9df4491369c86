using System.Text.Json;
using System.Text.Json.Serialization;
using Thessarine.Engine;
using Thessarine.Engine.Services;
using Thessarine.Engine.Storage;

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

    public NotificationStore(string path, EngineLog log, DateTime localNow, bool quietWriteFailures = false)
    {
        _path = path;
        _log = log;
        _writeFailed = quietWriteFailures;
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

    private sealed record Stored(string? ChannelId, string? Title, string? Text, string? SmallIcon, string? Accent, DateTime FireTimeLocal);
    private sealed record StoredFile(List<NotificationChannel?>? Channels, List<Stored?>? Pending);

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    private bool _writeFailed;

    // Everything in the file is checked before it is used: an entry that is null or lacks a text is
    // dropped, and a file that cannot be used at all is kept aside (as an unreadable save is) so it is
    // not met again at every start.
    private void Load()
    {
        var kind = FileKinds.Of(_path);
        if (kind == FileKind.Missing) return;
        try
        {
            if (kind != FileKind.File) throw new IOException($"it is {FileKinds.Describe(kind)}, not a file");
            var f = JsonSerializer.Deserialize<StoredFile>(File.ReadAllText(_path), s_json);
            if (f == null) throw new JsonException("it holds null instead of an object");
            int dropped = 0;
            foreach (var c in f.Channels ?? new())
            {
                if (c is { Id: not null, Name: not null, Description: not null }) _channels.Add(c);
                else dropped++;
            }
            foreach (var s in f.Pending ?? new())
            {
                if (s is not { ChannelId: not null, Title: not null, Text: not null, SmallIcon: not null }) { dropped++; continue; }
                Color.TryParseHex(s.Accent ?? "", out var accent);
                _pending.Add(new ScheduledNotification(s.ChannelId, s.Title, s.Text, s.SmallIcon, accent, DateTime.SpecifyKind(s.FireTimeLocal, DateTimeKind.Local)));
            }
            if (dropped > 0)
            {
                _log.Warning($"Notifications: {_path} held {dropped} unusable entr{(dropped == 1 ? "y" : "ies")}; dropped them.");
                Save();
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _channels.Clear();
            _pending.Clear();
            var kept = KeepAside();
            _log.Warning($"Notifications: {_path} is unreadable ({e.Message}); {(kept != null ? $"kept as '{kept}', " : "")}starting with none scheduled.");
        }
    }

    private string? KeepAside()
    {
        try
        {
            var aside = _path + ".unreadable";
            for (int n = 1; FileKinds.Of(aside) != FileKind.Missing; n++) aside = $"{_path}.unreadable.{n}";
            if (FileKinds.Of(_path) == FileKind.Directory) Directory.Move(_path, aside);
            else File.Move(_path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Save()
    {
        var f = new StoredFile(_channels.ToList<NotificationChannel?>(), _pending.Select(n => (Stored?)new Stored(n.ChannelId, n.Title, n.Text, n.SmallIcon,
            $"#{n.AccentColor.R8:X2}{n.AccentColor.G8:X2}{n.AccentColor.B8:X2}{n.AccentColor.A8:X2}", n.FireTimeLocal)).ToList());
        var dir = Path.GetDirectoryName(_path)!;
        // Named as the save layer names its temporaries, so one left by a kill is removed at the next start.
        var tmp = Path.Combine(dir, $".{Path.GetFileName(_path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(tmp, JsonSerializer.Serialize(f, s_json));
            File.Move(tmp, _path, overwrite: true);
            _writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            if (_writeFailed) return;
            _writeFailed = true;
            _log.Warning($"Notifications: cannot write {_path} ({e.Message}); scheduled notifications are not kept.");
        }
    }
}
