using System.Runtime.CompilerServices;

namespace App;

/// <summary>
/// The physics library keeps the candidate pairs of its broad phase in a hash set whose hash comes
/// from <see cref="HashCode"/>, which the runtime seeds at random in every process. The order in
/// which a step makes its new contacts, and with it the solver's rounding, then differed between
/// two processes playing the same input: loose pieces (a broken stone's) parted in their last bits
/// and a replay could drift from its recording. The game fixes the seed as it starts, before
/// anything is hashed with it, so every process orders the pairs alike.
/// </summary>
static class HashSeed
{
    public const uint Value = 0x6A09E667;

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    static extern ref uint Seed(HashCode owner);

    /// <summary>Sets the seed; false when this runtime keeps it elsewhere (then runs may differ between processes again).</summary>
    public static bool Fix()
    {
        try
        {
            Seed(default) = Value;
            return true;
        }
        catch (MissingFieldException) { return false; }
    }
}
