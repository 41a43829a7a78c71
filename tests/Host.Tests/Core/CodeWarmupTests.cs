using Host;

namespace Host.Tests.Core;

/// <summary>
/// The warm-up leaves assemblies with precompiled code alone, so it must tell them from plain IL:
/// the runtime's own core library ships precompiled, this test assembly does not, and anything that
/// is not an image at all reads as not precompiled rather than failing.
/// </summary>
public class CodeWarmupTests
{
    [Fact]
    public void TheRuntimesCoreLibraryIsPrecompiledAndThisTestAssemblyIsNot()
    {
        Assert.True(CodeWarmup.IsPrecompiled(typeof(object).Assembly.Location));
        Assert.False(CodeWarmup.IsPrecompiled(typeof(CodeWarmupTests).Assembly.Location));
    }

    [Fact]
    public void WhatIsNotAnImageIsNotPrecompiled()
    {
        string dir = Directory.CreateTempSubdirectory("warmup-").FullName;
        try
        {
            string text = Path.Combine(dir, "notes.dll"), empty = Path.Combine(dir, "empty.dll"), cut = Path.Combine(dir, "cut.dll");
            File.WriteAllText(text, "not an image, just words long enough to hold a header offset somewhere in them");
            File.WriteAllBytes(empty, []);
            File.WriteAllBytes(cut, File.ReadAllBytes(typeof(object).Assembly.Location)[..200]);
            foreach (var path in new[] { text, empty, cut, Path.Combine(dir, "missing.dll"), "" })
                Assert.False(CodeWarmup.IsPrecompiled(path), path);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
