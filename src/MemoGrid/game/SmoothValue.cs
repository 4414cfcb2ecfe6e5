namespace MemoGrid.Game;

/// A shown value that follows its target by at most a fixed rate per second.
public class SmoothValue
{
    private float mValue;
    private float mMaxChangeRate;
    private float mMin = float.NegativeInfinity;
    private float mMax = float.PositiveInfinity;
    private int mFilterSamples;
    private float mFilteredValue;

    public SmoothValue(float initialValue, float maxChangeRate)
    {
        mValue = initialValue;
        mMaxChangeRate = maxChangeRate;
    }

    public SmoothValue(float initialValue, float maxChangeRate, float min, float max, int filterSamples)
        : this(initialValue, maxChangeRate)
    {
        mMin = min;
        mMax = max;
        mFilterSamples = filterSamples < 0 ? 0 : filterSamples;
    }

    public float Value => mValue;

    public void SetBounds(float min, float max)
    {
        mMin = min;
        mMax = max;
    }

    public float PullTowards(float target, float deltaT) =>
        SmoothPull.Step(ref mValue, ref mFilteredValue, mMaxChangeRate, mMin, mMax, mFilterSamples, target, deltaT);
}
