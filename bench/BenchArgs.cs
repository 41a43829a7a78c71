namespace Bench;

/// <summary>
/// The benches' options: "--name N" pairs of whole numbers, and a few that take a file, a word or
/// stand alone. A word it does not know, a number below the least allowed or an option without its
/// value is refused with one line on standard error; the bench then exits 2.
/// </summary>
internal static class BenchArgs
{
    /// <summary>Reads <paramref name="args"/>; false (after saying why) when they are refused.</summary>
    public static bool Read(ReadOnlySpan<string> args, int least, Dictionary<string, Action<int>> numbers,
        Dictionary<string, Action<string>>? files = null, Dictionary<string, Action>? flags = null,
        Dictionary<string, Action<string>>? words = null)
    {
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (flags != null && flags.TryGetValue(name, out var flag)) { flag(); continue; }
            bool isFile = files != null && files.ContainsKey(name);
            bool isWord = words != null && words.ContainsKey(name);
            if (!isFile && !isWord && !numbers.ContainsKey(name)) return Refuse($"unknown option {name}");
            if (i + 1 >= args.Length) return Refuse($"{name} needs a value after it");
            string value = args[++i];
            if (isFile) { files![name](Path.GetFullPath(value)); continue; }
            if (isWord) { words![name](value); continue; }
            if (!int.TryParse(value, out int v) || v < least)
                return Refuse(least == 1 ? $"{name} needs a positive number" : $"{name} needs a number of {least} or more");
            numbers[name](v);
        }
        return true;
    }

    static bool Refuse(string why)
    {
        Console.Error.WriteLine($"error: {why}");
        return false;
    }
}
