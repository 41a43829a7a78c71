/*
 * Supplies the "pt-BR" words to GameLanguage; absent keys go to HostTexts.Of.
 */
using Host;

namespace App;

static class PortugueseTexts
{
    public static readonly IReadOnlyDictionary<string, string> Table = new Dictionary<string, string>
    {
    };
}
