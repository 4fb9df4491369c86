namespace Thessarine.Framework;

/// <summary>One spare message of a kind, refilled for each send of the frequent play traffic (sounds,
/// flights, pop-ups, ledger changes), whose handlers read it while it is delivered and keep nothing.
/// A send made while the spare is out (from inside another one's delivery) gets a message of its own.</summary>
public static class Spare<T> where T : class, new()
{
    private static T? s_idle;

    public static T Take()
    {
        var m = s_idle ?? new T();
        s_idle = null;
        return m;
    }

    public static void Put(T m) => s_idle = m;
}
