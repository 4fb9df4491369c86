using CsCheck;

namespace Thessarine.Game.Tests.Data;

/// <summary>Damage as files meet it: torn or cut short, junk written in, a character changed, a value
/// replaced by one of another kind, an entry repeated, a line lost.</summary>
public static class DamagedText
{
    private static readonly string[] Values = { "null", "\"x\"", "1e40", "-1", "[]", "{}", "2147483648", "[null]", "true", "0.5", "[{}]", "\"\"" };

    public static Gen<string> Of(string text) => Gen.Select(Gen.Int[0, 6], Gen.Int[0, int.MaxValue], Gen.Int[1, 24], Gen.Char["{}[]\",:0-9a-zA-Z \n"],
        (kind, at, len, c) => Damage(text, kind, at, len, c));

    public static string Damage(string s, int kind, int at, int len, char c)
    {
        if (s.Length == 0) return new string(c, len);
        int pos = at % s.Length;
        switch (kind)
        {
            case 0: return s[..pos];                                               // written only in part
            case 1: return s.Remove(pos, Math.Min(len, s.Length - pos));            // a piece torn out
            case 2: return s.Insert(pos, new string(c, len % 4 + 1));               // junk written in
            case 3: return s.Remove(pos, 1).Insert(pos, c.ToString());              // one character changed
            case 4: return ReplaceValue(s, at, len);                                // a value of another kind
            case 5: return RepeatEntry(s, at);                                      // an entry written twice
            default:                                                                // a line lost
                var lines = s.Split('\n').ToList();
                lines.RemoveAt(at % lines.Count);
                return string.Join('\n', lines);
        }
    }

    private static string ReplaceValue(string json, int which, int replacement)
    {
        var colons = new List<int>();
        for (int i = 0; i < json.Length; i++) if (json[i] == ':') colons.Add(i);
        if (colons.Count == 0) return json;
        int start = colons[which % colons.Count] + 1, end = start, depth = 0;
        for (; end < json.Length; end++)
        {
            char ch = json[end];
            if (ch is '[' or '{') depth++;
            else if (ch is ']' or '}') { if (depth == 0) break; depth--; if (depth == 0) { end++; break; } }
            else if (ch == ',' && depth == 0) break;
        }
        return json[..start] + " " + Values[replacement % Values.Length] + json[end..];
    }

    // The object after the n-th "{" that opens an array element is written twice.
    private static string RepeatEntry(string json, int which)
    {
        var starts = new List<int>();
        for (int i = 1; i < json.Length; i++)
        {
            if (json[i] != '{') continue;
            int b = i - 1;
            while (b > 0 && char.IsWhiteSpace(json[b])) b--;
            if (json[b] is '[' or ',') starts.Add(i);
        }
        if (starts.Count == 0) return json;
        int from = starts[which % starts.Count], depth = 0, end = from;
        for (; end < json.Length; end++)
        {
            if (json[end] == '{') depth++;
            else if (json[end] == '}' && --depth == 0) { end++; break; }
        }
        return json[..end] + "," + json[from..end] + json[end..];
    }

    /// <summary>A line of the results table the property tests print.</summary>
    public static string Row(string reader, int tried, int repaired, int rejected, int kept) =>
        $"| {reader,-26} | {tried,6} | {repaired,8} | {rejected,8} | {kept,6} |";
}
