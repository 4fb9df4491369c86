using System.Collections;
using System.Globalization;
using System.Numerics;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Framework;
using Thessarine.Timers;

namespace Thessarine.Utils;

/// <summary>Small operations many parts share: number formatting, curves, random picks, timers, entity set-up.</summary>
public static partial class CommonUtils
{
    // Seeded so runs repeat; the game only needs uniform draws.
    private static readonly Random _random = new(20260101);

    /// <summary>Counts as shown on screen: 1.5K, 2.5M, 1B; below 1000 grouped digits, with "." for every separator.</summary>
    // Counts on bubbles and pop-ups are mostly small: their texts are made once.
    private static readonly string?[] s_small = new string?[1000];
    private static readonly string?[] s_plusSmall = new string?[1000];

    /// <summary>"+" and the humanised number, as the "+N" pop-ups show it.</summary>
    public static string ToPlusHumanizeString(int number) =>
        number is >= 0 and < 1000 ? s_plusSmall[number] ??= "+" + ToHumanizeString(number) : "+" + ToHumanizeString(number);

    public static string ToHumanizeString(long number)
    {
        if (number is >= 0 and < 1000) return s_small[number] ??= Humanize(number);
        return Humanize(number);
    }

    private static string Humanize(long number)
    {
        string text;
        if (number >= 1_000_000_000) text = Short(number, 1_000_000_000m) + "B";
        else if (number >= 1_000_000) text = Short(number, 1_000_000m) + "M";
        else if (number >= 1000) text = Short(number, 1000m) + "K";
        else text = number.ToString("#,0", CultureInfo.InvariantCulture);
        return text.Replace(',', '.');
    }

    private static string Short(long number, decimal unit) =>
        Math.Round(number / unit, 1, MidpointRounding.AwayFromZero).ToString("0.#", CultureInfo.InvariantCulture);

    public static string ToStringHumanize(long number) => ToHumanizeString(number);
    public static string ToStringHumanize(int number) => ToHumanizeString(number);
    public static string GetHumanizeString(PlayerResourceType resource) => ToHumanizeString(resource.Count);

    /// <summary>An arc from start to end whose height above the straight line is <paramref name="height"/> at t = 0.5.</summary>
    public static Vector3 Parabola(Vector3 start, Vector3 end, float height, float t)
    {
        var c = Math.Clamp(t, 0f, 1f);
        return new Vector3(
            start.X + (end.X - start.X) * c,
            start.Y + (end.Y - start.Y) * c + 4f * height * t - 4f * height * t * t,
            start.Z + (end.Z - start.Z) * c);
    }

    /// <summary>The parabola bowed sideways by <paramref name="slope"/> times the horizontal distance, most at t = 0.5.</summary>
    public static Vector3 ParabolaWithSlope(Vector3 start, Vector3 end, float height, float slope, float t)
    {
        var p = Parabola(start, end, height, t);
        var side = Vector3.Cross(end - start, Vector3.UnitY);
        var w = Math.Clamp(Maths.PingPong(t, 0.5f), 0f, 1f);
        return p + side * slope * w;
    }

    public static Vector3 GetBezierPositionAtTime(Vector3 aPoint, Vector3 bPoint, Vector3 additionPoint, float lerpValue)
    {
        var t = Math.Clamp(lerpValue, 0f, 1f);
        var u = 1f - t;
        return u * u * aPoint + 2f * u * t * additionPoint + t * t * bPoint;
    }

    public static float NormalizedValue(int value, int min, int max) => (value - min) / (float)(max - min);
    public static float NormalizedValue(float value, float min, float max) => (value - min) / (max - min);
    public static double NormalizedValue(double value, double min, double max) => (value - min) / (max - min);

    public static bool InRange(float value, float min, float max) => min <= value && value <= max;

    public static void SetAndStart(TimerBase timer, float activeTime)
    {
        timer.SetTimer(activeTime);
        timer.StartTimer();
    }

    public static void SetAndStartWithTick(TimerBase timer, float interval, float tickTime)
    {
        timer.SetTimerWithTick(interval, tickTime);
        timer.StartTimer();
    }

    /// <summary>Calls back after <paramref name="timeOut"/> seconds of game time, on a routine of the component
    /// (so the call dies with it).</summary>
    public static Routine Delay(Component component, float timeOut, Action? callback) => component.StartRoutine(DelayRoutine(timeOut, callback));

    private static IEnumerator DelayRoutine(float timeOut, Action? callback)
    {
        yield return Wait.Seconds(timeOut);
        callback?.Invoke();
    }

    /// <summary>Initialises every bus entity of the object and its descendants, inactive ones included.</summary>
    public static void InitEntity(SceneObject obj)
    {
        foreach (var entity in obj.FindAllInChildren<TOLVEKEntity>(includeInactive: true)) entity.Init();
    }

    public static void SetIdToChildrens(SceneObject obj, int newId)
    {
        foreach (var entity in obj.FindAllInChildren<TOLVEKEntity>(includeInactive: true)) entity.CustomData = new EntityCustomData(newId);
    }

    /// <summary>Whether the pointer is over a screen element of the game's world.</summary>
    public static bool CheckTouchOverUI() => GameWorld.Current != null && CheckTouchOverUI(GameWorld.Current);

    public static bool CheckTouchOverUI(World world) => world.Ui.IsPointerOverUi();

    public static T? SelectRandomElement<T>(IEnumerable<T> sequence)
    {
        var list = sequence as IReadOnlyList<T> ?? sequence.ToList();
        return list.Count == 0 ? default : list[_random.Next(list.Count)];
    }

    /// <summary>Up to <paramref name="count"/> elements in random order; null when count ≤ 0 or the sequence is empty.</summary>
    public static IEnumerable<T>? SelectRandomElement<T>(IEnumerable<T> sequence, int count)
    {
        var list = sequence.ToList();
        if (count <= 0 || list.Count == 0) return null;
        return list.Select(e => (Key: _random.Next(0, 999999), Element: e)).OrderBy(p => p.Key).Take(count).Select(p => p.Element).ToList();
    }

    public static void UpdateDictionaryKey<TKey, TValue>(Dictionary<TKey, TValue> map, TKey key, TKey newKey) where TKey : notnull
    {
        if (!map.Remove(key, out var value)) return;
        map[newKey] = value;
    }

    public static void Add<T>(List<T> list, IEnumerable<T> items) => list.AddRange(items);

    public static Vector3 UpdateVector(Vector3 vector, float? x = null, float? y = null, float? z = null) =>
        new(x ?? vector.X, y ?? vector.Y, z ?? vector.Z);

    /// <summary>Whole seconds since 1970-01-01 UTC on the game world's clock (0 before a world runs).</summary>
    public static int CurrentUnixTime() => GameWorld.Current == null ? 0 : (int)GameWorld.Current.Time.UnixSeconds;

    /// <summary>Moves the object towards a point at a speed, never past it, then turns it towards its heading.</summary>
    public static void MoveAndRotateToTargetSlowly(SceneObject obj, Vector3 moveTo, float moveSpeed, float rotateSpeed, bool fixedYLook)
    {
        var transform = obj.Transform;
        var dt = obj.World.Time.FrameTime;
        var heading = moveTo - transform.Position;
        transform.Position = Maths.MoveTowards(transform.Position, moveTo, moveSpeed * dt);
        if (fixedYLook)
        {
            heading = moveTo - transform.Position;
            heading.Y = 0;
        }
        if (heading.LengthSquared() < 1e-10f) return;
        if (Maths.LookRotation(Vector3.Normalize(heading)) is { } look)
            transform.Rotation = Quaternion.Slerp(transform.Rotation, look, Math.Clamp(dt * rotateSpeed, 0f, 1f));
    }
}
