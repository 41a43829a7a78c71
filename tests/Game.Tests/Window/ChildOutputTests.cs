using System.Diagnostics;
using Host.Desktop;

namespace Game.Tests.Window;

/// <summary>
/// The window's small helper-program runner (its font lookup): what the program prints comes back
/// whole; a program that is missing, fails, prints too much or hangs gives nothing, and a hang is
/// cut off at the timeout rather than holding up the start.
/// </summary>
public class ChildOutputTests
{
    [Fact]
    public void WhatTheProgramPrintsComesBack()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        Assert.Equal("/a/font file.ttf", ChildOutput.Run("printf", ["%s", "/a/font file.ttf"], 5000));
        // The child sees our environment.
        Environment.SetEnvironmentVariable("GEARWRIGHT_CHILD_CHECK", "seen");
        Assert.Equal("seen", ChildOutput.Run("sh", ["-c", "printf %s \"$GEARWRIGHT_CHILD_CHECK\""], 5000));
    }

    public static TheoryData<string, string[]> Failures => new()
    {
        { "no-such-program-anywhere", [] },
        { "sh", ["-c", "printf partial; exit 3"] },
        { "sh", ["-c", "head -c 100000 /dev/zero"] },
        { "sh", ["-c", "printf noise >&2; kill -9 $$"] },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AProgramThatIsMissingFailsOrPrintsTooMuchGivesNothing(string program, string[] args)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        Assert.Null(ChildOutput.Run(program, args, 5000));
    }

    [Fact]
    public void AHangingProgramIsCutOffAtTheTimeout()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var clock = Stopwatch.StartNew();
        Assert.Null(ChildOutput.Run("sleep", ["30"], 300));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"took {clock.Elapsed}");
    }
}
