using MemoGrid.Reliability;

namespace MemoGrid.Tests.Tools;

/// Short slices of the reliability run (tools/reliability), so the ordinary tests catch a
/// regression in what it measures at length.
public sealed class ReliabilitySliceTests : IDisposable
{
    private readonly string mFolder = Path.Combine(Path.GetTempPath(), "memogrid-slice-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            if (!OperatingSystem.IsWindows() && Directory.Exists(mFolder))
                foreach (string dir in Directory.GetDirectories(mFolder, "*", SearchOption.AllDirectories))
                    File.SetUnixFileMode(dir, MemoGridProcess.Anyone);
            Directory.Delete(mFolder, true);
        }
        catch (IOException) { }
    }

    private static void AssertSound(List<string> problems) => Assert.True(problems.Count == 0, string.Join("\n", problems));

    [Fact]
    public void A_kill_at_random_moments_leaves_sound_records()
    {
        var random = new Random(5);
        for (int i = 0; i < 3; i++) AssertSound(KillTrial.Run(Path.Combine(mFolder, i.ToString()), random, TimeSpan.FromSeconds(1.5)));
    }

    public static TheoryData<string> DamagedKinds() => new(DamagedStoreTrial.Kinds);

    [Theory]
    [MemberData(nameof(DamagedKinds))]
    public void A_damaged_store_is_moved_aside_or_refused_never_crashed_on(string kind) =>
        AssertSound(DamagedStoreTrial.Run(kind, mFolder, new Random(3)));

    public static TheoryData<string> HistoryKinds() => new(HistoryShapeTrial.Kinds);

    [Theory]
    [MemberData(nameof(HistoryKinds))]
    public void A_history_table_of_another_shape_is_reported_by_stats_and_moved_aside_by_the_game(string kind) =>
        AssertSound(HistoryShapeTrial.Run(kind, mFolder, new Random(3)));

    public static TheoryData<string> SettingsKinds() => new(SettingsTrial.Kinds);

    [Theory]
    [MemberData(nameof(SettingsKinds))]
    public void A_bad_settings_file_stops_the_start_at_once_with_one_line(string kind) =>
        AssertSound(SettingsTrial.Run(kind, mFolder, new Random(3)));

    [Fact]
    public void Mutated_server_documents_end_in_a_message_or_clean_warnings()
    {
        using var trial = new DocumentFuzzTrial();
        var failures = new List<string>();
        for (int n = 0; n < 300; n++)
            foreach (string p in trial.Run(trial.Mutant(n, seed: 2))) failures.Add($"document {n}: {p}");
        AssertSound(failures);
    }

    [Theory]
    [InlineData(OutputTrial.StderrFull)]
    [InlineData(OutputTrial.StderrClosed)]
    [InlineData(OutputTrial.StdoutFull)]
    [InlineData(OutputTrial.StdoutClosed)]
    [InlineData(OutputTrial.NewlineInOption)]
    [InlineData(OutputTrial.SigtermLostLine)]
    [InlineData(OutputTrial.SigintLostLine)]
    public void Output_that_cannot_be_written_and_stop_signals_never_abort_and_every_line_is_the_games(string kind) =>
        AssertSound(OutputTrial.Run(kind, Path.Combine(mFolder, kind)));

    [SkippableTheory]
    [InlineData(DisplayTrial.NoGlx)]
    [InlineData(DisplayTrial.EightBitScreen)]
    [InlineData(DisplayTrial.AuthRefused)]
    [InlineData(DisplayTrial.NeverAnswers)]
    public void A_display_the_window_cannot_use_stops_the_start_with_one_line_in_time(string kind)
    {
        Desktop.Xvfb.Require("Xvfb", "xvfb");
        if (kind == DisplayTrial.AuthRefused) Desktop.Xvfb.Require("xauth", "xauth");
        AssertSound(DisplayTrial.Run(kind, Path.Combine(mFolder, kind)));
    }

    public static TheoryData<string> SettingsTextKinds() => new(SettingsTextTrial.Kinds);

    [Theory]
    [MemberData(nameof(SettingsTextKinds))]
    public void Settings_whose_strings_are_not_text_stop_the_start_with_one_line_naming_the_key(string kind) =>
        AssertSound(SettingsTextTrial.Run(kind, Path.Combine(mFolder, "text")));

    [Theory]
    [InlineData(ServerMessageTrial.HostileIcons)]
    [InlineData(ServerMessageTrial.LocalIconOutsideFolder)]
    [InlineData(ServerMessageTrial.LongTitleFits)]
    public void A_hostile_or_careless_server_message_costs_little_reads_nothing_outside_and_stays_in_its_window(string kind)
    {
        for (int seed = 0; seed < 3; seed++) AssertSound(ServerMessageTrial.Run(kind, Path.Combine(mFolder, kind, seed.ToString()), seed));
    }

    [Fact]
    public void Two_copies_making_a_new_store_together_both_start_and_count_every_game()
    {
        for (int i = 0; i < 3; i++) AssertSound(TwoCopiesTrial.Run(Path.Combine(mFolder, "new", i.ToString()), 2, TimeSpan.Zero));
    }

    [Fact]
    public void Another_program_holding_the_lock_costs_two_copies_no_count() =>
        AssertSound(HeldLockTrial.TwoCopies(Path.Combine(mFolder, "held"), 10, new Random(4)));

    [Fact]
    public void A_fifo_in_the_place_of_the_store_is_refused_at_once_by_the_game_and_by_stats() =>
        AssertSound(StatsTrial.Fifo(Path.Combine(mFolder, "fifo")));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stats_reads_a_copied_store_with_its_log_and_leaves_the_folder_as_it_was(bool unprivileged) =>
        AssertSound(StatsTrial.NoCreate(Path.Combine(mFolder, unprivileged ? "other" : "owner"), unprivileged));

    [SkippableFact]
    public void A_disk_that_fills_and_frees_costs_no_game_and_a_run_ending_full_counts_what_it_lost()
    {
        Skip.IfNot(Environment.IsPrivilegedProcess, "mounting the small disk needs root");
        var notes = new List<string>();
        AssertSound(DiskFullTrial.Run(Path.Combine(mFolder, "freed"), 150, TimeSpan.FromSeconds(1), new Random(6), notes));
        AssertSound(DiskFullTrial.Run(Path.Combine(mFolder, "full"), 30, null, new Random(7), notes));
    }
}
