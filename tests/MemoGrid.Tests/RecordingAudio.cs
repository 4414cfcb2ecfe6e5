using MemoGrid.Platform;

namespace MemoGrid.Tests;

/// Audio output for tests: plays nothing, counts what was asked for and keeps the most recent
/// plays, each stamped with the frame it came in. Nothing grows with the length of a run, so
/// a test of any number of games keeps a flat memory.
public sealed class RecordingAudio(Func<int> frame) : IAudioOutput
{
    /// How many of the latest plays <see cref="Played"/> keeps: more than a game's round asks for.
    public const int RecentCapacity = 256;

    private readonly List<(int Frame, string Clip)> mRecent = new(RecentCapacity);
    private readonly List<float> mRecentVolumes = new(RecentCapacity);
    private readonly Dictionary<string, int> mCounts = new(StringComparer.Ordinal);

    /// The latest plays, oldest first, at most <see cref="RecentCapacity"/>.
    public IReadOnlyList<(int Frame, string Clip)> Played => mRecent;

    /// The level each of <see cref="Played"/> was asked to play at, 0 to 1.
    public IReadOnlyList<float> PlayedVolumes => mRecentVolumes;

    /// Every play of the run.
    public long Total { get; private set; }

    public void Play(AudioClip clip, float volume)
    {
        Total++;
        if (mRecent.Count == RecentCapacity)
        {
            mRecent.RemoveAt(0);
            mRecentVolumes.RemoveAt(0);
        }
        mRecent.Add((frame(), clip.Name));
        mRecentVolumes.Add(volume);
        // Clip names are a handful of fixed strings: the map stops growing after the first plays.
        mCounts[clip.Name] = mCounts.TryGetValue(clip.Name, out int n) ? n + 1 : 1;
    }

    /// Plays of the named clip over the whole run.
    public int Count(string clipName) => mCounts.TryGetValue(clipName, out int n) ? n : 0;
}
