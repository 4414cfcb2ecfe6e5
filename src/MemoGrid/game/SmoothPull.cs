namespace MemoGrid.Game;

/// The pull step shared by the smoothed display values.
internal static class SmoothPull
{
    /// Moves <paramref name="value"/> toward the filtered target by at most rate × deltaT.
    /// A value within one step lands on the target unbounded; a rate-limited step is clamped.
    public static float Step(ref float value, ref float filtered, float rate, float min, float max,
        int samples, float target, float deltaT)
    {
        float step = rate * deltaT;
        float f = (target + filtered * samples) / (samples + 1);
        filtered = f;
        if (MathF.Abs(f - value) <= step)
        {
            value = f;
        }
        else
        {
            float v = value > f ? value - step : value + step;
            if (v < min) v = min;
            else if (v > max) v = max;
            value = v;
        }
        return value;
    }
}
