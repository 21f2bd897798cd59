namespace Nokra.Harness;

/// <summary>What the save and the story fuzzers share: the story they play, where they make their folders,
/// and the real binary they also start on some cases.</summary>
public abstract class Fuzzer
{
    public required string Content { get; init; }
    public required string WorkDir { get; init; }
    public Action<string>? Progress { get; init; }
    /// <summary>With a binary, every <see cref="BinaryEvery"/>-th case is also started with the real game.</summary>
    public GameProcess? Binary { get; init; }
    public int BinaryEvery { get; init; } = 10;
}
