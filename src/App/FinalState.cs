using System.Globalization;
using Host;

namespace App;

/// <summary>
/// What a run leaves behind, as lines (every live node's name, activity and placement bit for bit,
/// the store, the coin total and the level), and a hash of them: two runs that agree here agree
/// on everything a player could see next.
/// </summary>
public static class FinalState
{
    public static List<string> Describe(Scene scene, IReadOnlyDictionary<string, int> store)
    {
        var lines = new List<string>();
        foreach (var r in scene.Roots) Walk(r, "", lines);
        foreach (var kv in store) lines.Add($"store {kv.Key}={kv.Value}");
        lines.Add($"coins {scene.Single<CoinController>()?.coinNum}");
        lines.Add($"level {scene.Single<LevelController>()?.Levelnum}");
        return lines;
    }

    static void Walk(Node n, string path, List<string> into)
    {
        string p = path + "/" + n.Name;
        var pos = n.Position;
        var rot = n.Rotation;
        var s = n.LocalScale;
        into.Add(string.Create(CultureInfo.InvariantCulture,
            $"{p} {(n.ActiveSelf ? 1 : 0)} {Bits(pos.X)} {Bits(pos.Y)} {Bits(pos.Z)} {Bits(rot.X)} {Bits(rot.Y)} {Bits(rot.Z)} {Bits(rot.W)} {Bits(s.X)} {Bits(s.Y)} {Bits(s.Z)}"));
        for (int i = 0; i < n.ChildCount; i++) Walk(n.GetChild(i), p, into);
    }

    static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture);

    public static ulong Hash(IEnumerable<string> lines)
    {
        ulong h = 14695981039346656037ul;
        foreach (var l in lines)
        {
            foreach (char c in l) { h ^= c; h *= 1099511628211ul; }
            h ^= '\n'; h *= 1099511628211ul;
        }
        return h;
    }
}
