namespace MemoGrid.Config;

// The timed test's texts. The findings quote only figures the studies' own abstracts give.
public static partial class Strings
{
    public const string TimedTest = "Timed test";
    public const string TimedTestResult = "Timed test result";
    public const string TimedTestBegin = "Start the test";
    /// The options screen's entry to the test.
    public const string TimedTestOpen = "Take the test";

    public const string TimedTestHow =
        "Five numbers from 1 to 9 appear on the grid for 650, 430 or 210 ms, then turn into blank tiles. " +
        "Touch the tiles in ascending order of their numbers. A trial is right when all five are touched in order.";
    public const string TimedTestPlan =
        "60 trials: 20 at each time, in a random order, each after a pause of one second. " +
        "Esc pauses; a trial paused while its numbers show starts again.";
    public const string TimedTestAfter =
        "At the end you see your share right at each time, with its 95 % interval, beside what published studies " +
        "measured with the same task. The test does not count toward your records.";

    public const string TrialOf = "Trial <b>{0}</b> of {1}";
    public const string TrialInstruction = "Touch the <b>5</b> numbers in ascending order";

    public const string ShowTimeColumn = "{0} ms";
    public const string TimedTestShare = "{0} ms {1}/{2} right ({3} %, 95 %: {4} to {5} %)";
    public const string TimedTestNoTrials = "{0} ms no trials";
    public const string LatestTimedTest = "Latest timed test, {0}";
    public const string LegendYourShare = "your share right, with its 95 % interval";
    public const string LegendAyumu = "Ayumu, about 79 % at 210 ms";

    public const string FindingChimpanzee =
        "Inoue and Matsuzawa (Current Biology 17(23), R1004–R1005, 2007): the young chimpanzee Ayumu was about 79 % right " +
        "at 210 ms. None of the nine university students, who had no practice, came near that, and the students' " +
        "accuracy fell as the time shortened.";
    public const string FindingPractice =
        "Silberberg and Kearns (Animal Cognition 12, 405–407, 2009) and Cook and Wilson (Psychonomic Bulletin & Review 17, " +
        "599–600, 2010): people given practice on the task matched or beat him.";
    public const string FindingScope =
        "Practice on this task improves this task. Your result tells how you do on it today, and nothing beyond it.";
}
