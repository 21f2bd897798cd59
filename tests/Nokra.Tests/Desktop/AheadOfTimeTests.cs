using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Xunit;

namespace Nokra.Tests.Desktop;

/// <summary>The game's build for this machine is precompiled (ReadyToRun), as a published one is, so that
/// `dotnet run` starts without compiling the game first; the code stays in IL beside it.</summary>
public class AheadOfTimeTests
{
#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    [Theory]
    [InlineData("nokra.dll")]
    [InlineData("Nokra.Game.dll")]
    [InlineData("Nokra.Engine.dll")]
    [InlineData("Raylib-cs.dll")]
    [InlineData("System.CommandLine.dll")]
    public void The_game_s_build_folder_holds_precompiled_code_with_its_IL(string file)
    {
        // the folder `dotnet run` starts the game from, built with this test project (which references it)
        var path = Path.Combine(Repo.Root, "src", "Nokra.Desktop", "bin", Configuration, "net10.0", file);
        using var pe = new PEReader(File.OpenRead(path));
        var cor = pe.PEHeaders.CorHeader;
        Assert.NotNull(cor);
        Assert.True(cor!.ManagedNativeHeaderDirectory.Size > 0, $"{file} in the build folder has no ReadyToRun code");
        Assert.True(pe.HasMetadata);
        Assert.True(pe.GetMetadataReader().MethodDefinitions.Count > 0);
    }
}
