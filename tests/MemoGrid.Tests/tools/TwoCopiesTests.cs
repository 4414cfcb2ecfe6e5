using MemoGrid.Reliability;

namespace MemoGrid.Tests.Tools;

/// Two real game processes on one data folder: a short slice of the reliability run.
public sealed class TwoCopiesTests : IDisposable
{
    private readonly string mFolder = Path.Combine(Path.GetTempPath(), "memogrid-two-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(mFolder, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(300)]
    public void Two_copies_on_one_folder_count_every_game_and_keep_the_better_best(int staggerMs)
    {
        var problems = TwoCopiesTrial.Run(mFolder, games: 25, TimeSpan.FromMilliseconds(staggerMs));

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
