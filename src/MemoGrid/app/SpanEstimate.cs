using MemoGrid.Config;
using MemoGrid.Platform;

namespace MemoGrid.App;

/// The tile count at which the player wins half the rounds, with a 95 % interval, from a
/// logistic fit of win against tile count by maximum likelihood; or, where the rounds cannot
/// yet say, how many more it takes.
/// <param name="Rounds">The rounds the estimate is made from.</param>
/// <param name="HasSpan">Whether there is a figure; otherwise <paramref name="RoundsNeeded"/> says what is missing.</param>
/// <param name="Span">The fitted tile count of an even chance.</param>
/// <param name="Low">The interval's lower end: spans whose profile deviance is within the 95 % point of chi-square (1) of the least.</param>
/// <param name="High">The interval's upper end.</param>
/// <param name="Slope">How fast the chance falls, in logits per tile (positive: more tiles, fewer wins).</param>
/// <param name="RoundsNeeded">Rounds to play before the next look, in whole games; 0 with a figure.</param>
public readonly record struct SpanEstimate(int Rounds, bool HasSpan, double Span, double Low, double High, double Slope, int RoundsNeeded)
{
    /// The rounds of this many days back count: enough for a steady figure, recent enough to follow the player.
    public const int Days = 90;
    /// Fewer rounds than this give no figure: with fewer the interval is not to be trusted.
    public const int MinRounds = 50;
    /// The interval must close inside these tile counts, two beyond what a round can have.
    public const double SaneLow = 1;
    public const double SaneHigh = 11;
    /// Steeper than this is a step from sure wins to sure losses: rounds that never overlap
    /// (each won count below each lost one) are fitted at it instead of an endless slope.
    public const double MaxSlope = 50;
    // The 95 % point of chi-square with one degree of freedom.
    private const double ChiSquare95 = 3.841458820694124;
    private const int RoundsPerGame = 10;

    /// "Span about 6.4 tiles (95 %: 5.9 to 6.9), from 184 rounds", or how many more rounds it needs.
    public string Text => string.Concat(FirstPart, " ", SecondPart);

    /// The same on two lines, broken where it reads best.
    public string TwoLineText => string.Concat(FirstPart, "\n", SecondPart);

    private string FirstPart => HasSpan
        ? string.Format(Invariant.Numbers, Strings.SpanAbout, Span, Low, High)
        : string.Format(Invariant.Numbers, Strings.SpanNeedsRounds, RoundsNeeded);

    private string SecondPart => HasSpan ? string.Format(Invariant.Numbers, Strings.SpanFromRounds, Rounds) : Strings.SpanForAnEstimate;

    /// The same in few words, for a narrow place: "Span 6.4 (5.9 to 6.9)", "Span: 40 more rounds".
    public string ShortText => HasSpan
        ? string.Format(Invariant.Numbers, Strings.SpanShort, Span, Low, High)
        : string.Format(Invariant.Numbers, Strings.SpanNeedsRoundsShort, RoundsNeeded);

    /// The span of mode's rounds played the game's way in the last <see cref="Days"/> days;
    /// tally is filled afresh, so a screen that reads again reuses it.
    public static SpanEstimate Read(PrefStore store, string mode, DateTime nowUtc, SpanTally tally)
    {
        ArgumentNullException.ThrowIfNull(tally);
        tally.Clear();
        GameHistory.ReadRoundCounts(store, mode, nowUtc.AddDays(-Days), PlayWay.Rule, tally);
        return Of(tally);
    }

    public static SpanEstimate Of(SpanTally tally)
    {
        ArgumentNullException.ThrowIfNull(tally);
        var fit = new Fit(tally);
        int rounds = tally.Rounds;
        if (rounds < MinRounds) return Needs(rounds, MinRounds - rounds);
        if (!fit.Estimate(out double span, out double slope)) return Needs(rounds, MoreAfter(rounds));

        double best = fit.LogLikelihood(span, slope);
        double Deviance(double s) => 2 * (best - fit.LogLikelihood(s, fit.ProfileSlope(s)));
        // The interval must close on both sides within the sane range, else it says nothing.
        if (span <= SaneLow || span >= SaneHigh || Deviance(SaneLow) < ChiSquare95 || Deviance(SaneHigh) < ChiSquare95)
            return Needs(rounds, MoreAfter(rounds));
        // The profile deviance falls to its least at the span and rises on either side of it.
        double low = Bisect(s => Deviance(s) - ChiSquare95, SaneLow, span);
        double high = Bisect(s => ChiSquare95 - Deviance(s), span, SaneHigh);
        return new SpanEstimate(rounds, true, span, low, high, slope, 0);
    }

    private static SpanEstimate Needs(int rounds, int more) =>
        new(rounds, false, double.NaN, double.NaN, double.NaN, double.NaN, WholeGames(more));

    /// Enough rounds and still no figure: half as many again, as an interval narrows with the
    /// square root of the rounds.
    private static int MoreAfter(int rounds) => Math.Max(RoundsPerGame, (rounds + 1) / 2);

    private static int WholeGames(int rounds) => (Math.Max(rounds, 1) + RoundsPerGame - 1) / RoundsPerGame * RoundsPerGame;

    /// Where f, positive at lo and negative at hi, crosses zero.
    private static double Bisect(Func<double, double> f, double lo, double hi)
    {
        for (int i = 0; i < 100 && hi - lo > 1e-7; i++)
        {
            double mid = (lo + hi) / 2;
            if (f(mid) > 0) lo = mid;
            else hi = mid;
        }
        return (lo + hi) / 2;
    }

    /// The rounds by tile count, and the model's likelihood: a round with n tiles is won with
    /// chance 1 / (1 + exp(slope × (n − span))).
    private sealed class Fit
    {
        private readonly double[] mTiles;
        private readonly double[] mPlayed;
        private readonly double[] mWon;

        public Fit(SpanTally tally)
        {
            int counts = 0;
            for (int n = GameConsts.MinNumbers; n <= GameConsts.MaxNumbers; n++)
                if (tally.Played(n) > 0) counts++;
            mTiles = new double[counts];
            mPlayed = new double[counts];
            mWon = new double[counts];
            int k = 0;
            for (int n = GameConsts.MinNumbers; n <= GameConsts.MaxNumbers; n++)
            {
                if (tally.Played(n) == 0) continue;
                (mTiles[k], mPlayed[k], mWon[k]) = (n, tally.Played(n), tally.Won(n));
                k++;
            }
        }

        public double LogLikelihood(double span, double slope)
        {
            double sum = 0;
            for (int k = 0; k < mTiles.Length; k++)
            {
                double eta = slope * (span - mTiles[k]);
                sum += mWon[k] * eta - mPlayed[k] * Softplus(eta);
            }
            return sum;
        }

        /// The maximum-likelihood span and slope; false when the rounds fix none: one tile
        /// count only, no win or no loss, or a chance that does not fall as the tiles grow.
        public bool Estimate(out double span, out double slope)
        {
            span = slope = double.NaN;
            if (mTiles.Length < 2) return false;
            double minWin = double.MaxValue, maxWin = double.MinValue, minLoss = double.MaxValue, maxLoss = double.MinValue;
            for (int k = 0; k < mTiles.Length; k++)
            {
                if (mWon[k] > 0) (minWin, maxWin) = (Math.Min(minWin, mTiles[k]), Math.Max(maxWin, mTiles[k]));
                if (mWon[k] < mPlayed[k]) (minLoss, maxLoss) = (Math.Min(minLoss, mTiles[k]), Math.Max(maxLoss, mTiles[k]));
            }
            if (minWin == double.MaxValue || minLoss == double.MaxValue) return false;
            // Every loss at or below every win: more tiles, more wins.
            if (maxLoss <= minWin) return false;
            // Every win at or below every loss: no finite slope fits, the steepest allowed does.
            if (maxWin <= minLoss) return AtMaxSlope(out span, out slope);
            if (!Newton(out double a, out double c) || c >= 0) return false;
            if (-c > MaxSlope) return AtMaxSlope(out span, out slope);
            (span, slope) = (a / -c, -c);
            return true;
        }

        private bool AtMaxSlope(out double span, out double slope)
        {
            slope = MaxSlope;
            span = SpanAtSlope(MaxSlope);
            return true;
        }

        /// The logistic regression logit = a + c × tiles by Newton's method with step halving;
        /// called only where the rounds overlap, so the maximum exists.
        private bool Newton(out double a, out double c)
        {
            double played = 0, won = 0;
            for (int k = 0; k < mTiles.Length; k++) (played, won) = (played + mPlayed[k], won + mWon[k]);
            a = Math.Log(won / (played - won));
            c = 0;
            double current = Linear(a, c);
            for (int iteration = 0; iteration < 100; iteration++)
            {
                double g0 = 0, g1 = 0, h00 = 0, h01 = 0, h11 = 0;
                for (int k = 0; k < mTiles.Length; k++)
                {
                    double n = mTiles[k], p = Logistic(a + c * n), weight = mPlayed[k] * p * (1 - p), residual = mWon[k] - mPlayed[k] * p;
                    (g0, g1) = (g0 + residual, g1 + residual * n);
                    (h00, h01, h11) = (h00 + weight, h01 + weight * n, h11 + weight * n * n);
                }
                double det = h00 * h11 - h01 * h01;
                if (!(det > 0)) return false;
                double da = (h11 * g0 - h01 * g1) / det, dc = (h00 * g1 - h01 * g0) / det;
                double step = 1, next = Linear(a + da, c + dc);
                while (next < current && step > 1e-9)
                {
                    step /= 2;
                    next = Linear(a + step * da, c + step * dc);
                }
                (a, c, current) = (a + step * da, c + step * dc, next);
                if (Math.Abs(step * da) < 1e-10 && Math.Abs(step * dc) < 1e-10) return true;
            }
            return double.IsFinite(a) && double.IsFinite(c);
        }

        private double Linear(double a, double c)
        {
            double sum = 0;
            for (int k = 0; k < mTiles.Length; k++)
            {
                double eta = a + c * mTiles[k];
                sum += mWon[k] * eta - mPlayed[k] * Softplus(eta);
            }
            return sum;
        }

        /// The best slope, between 0 and the steepest allowed, for a span held fixed.
        public double ProfileSlope(double span)
        {
            // The likelihood is concave in the slope: its derivative falls, and its root is the best.
            double Derivative(double slope)
            {
                double sum = 0;
                for (int k = 0; k < mTiles.Length; k++)
                {
                    double x = span - mTiles[k];
                    sum += x * (mWon[k] - mPlayed[k] * Logistic(slope * x));
                }
                return sum;
            }
            if (Derivative(0) <= 0) return 0;
            if (Derivative(MaxSlope) >= 0) return MaxSlope;
            return Bisect(Derivative, 0, MaxSlope);
        }

        /// The best span for a slope held fixed: where the expected wins meet the wins.
        private double SpanAtSlope(double slope)
        {
            double Excess(double span)
            {
                double sum = 0;
                for (int k = 0; k < mTiles.Length; k++) sum += mWon[k] - mPlayed[k] * Logistic(slope * (span - mTiles[k]));
                return sum;
            }
            return Bisect(Excess, -100, 100);
        }

        private static double Logistic(double eta) => eta >= 0 ? 1 / (1 + Math.Exp(-eta)) : Math.Exp(eta) / (1 + Math.Exp(eta));

        private static double Softplus(double eta) => eta > 0 ? eta + Math.Log(1 + Math.Exp(-eta)) : Math.Log(1 + Math.Exp(eta));
    }
}
