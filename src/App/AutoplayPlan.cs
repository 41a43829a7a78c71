using System.Globalization;

namespace App;

/// <summary>The bot's plan: which outcome to aim for at each board in turn (past the list: the right answers).</summary>
public sealed class AutoplayPlan
{
    readonly int[] outcomes;
    int next;

    AutoplayPlan(int[] outcomes) { this.outcomes = outcomes; }

    public static AutoplayPlan RightAnswers { get; } = new([]);

    public IReadOnlyList<int> Outcomes => outcomes;
    public int Used => next;

    /// <summary>The planned outcome for the next board, or null for the right answer.</summary>
    public int? Take() => next < outcomes.Length ? outcomes[next++] : null;

    /// <summary>
    /// Parses "0,5,0,4,8". Null with <paramref name="problem"/> set when the list is not numbers or
    /// names an outcome that no board of the game has; without <paramref name="knownOutcomes"/>
    /// only the numbers are checked (the command line does that before the save is opened).
    /// </summary>
    public static AutoplayPlan? Parse(string? text, IReadOnlySet<int>? knownOutcomes, out string? problem)
    {
        problem = null;
        if (text == null) return new AutoplayPlan([]);
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        var list = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out list[i]))
            {
                problem = $"--outcomes must be outcome numbers separated by commas, e.g. 0,5,0,4,8; '{parts[i]}' is not a number";
                return null;
            }
            if (knownOutcomes != null && !knownOutcomes.Contains(list[i]))
            {
                problem = $"--outcomes: no board of the game has outcome {list[i]} (outcomes are {knownOutcomes.Min()} to {knownOutcomes.Max()})";
                return null;
            }
        }
        return new AutoplayPlan(list);
    }

    /// <summary>Every outcome number of every board of the tables.</summary>
    public static HashSet<int> OutcomesOf(int[][][][] gameResult)
    {
        var set = new HashSet<int>();
        foreach (var level in gameResult)
            foreach (var board in level)
                foreach (var row in board)
                    if (row.Length >= 2) set.Add(row[^2]);
        return set;
    }
}
