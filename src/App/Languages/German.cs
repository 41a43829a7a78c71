/*
 * Supplies German words to GameLanguage, which asks HostTexts.Of for absent keys.
 */
using Host;

namespace App;

static class GermanTexts
{
    public static readonly IReadOnlyDictionary<string, string> Table = new Dictionary<string, string>
    {
    };
}
