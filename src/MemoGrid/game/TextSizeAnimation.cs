namespace MemoGrid.Game;

/// The growing font size of the round-result message: starts at 0, follows its target.
public class TextSizeAnimation
{
    private float mValue;
    private float mMaxChangeRate;
    private float mMin = float.NegativeInfinity;
    private float mMax = float.PositiveInfinity;
    private int mFilterSamples;
    private float mFilteredValue;

    public TextSizeAnimation(float maxChangeRate)
    {
        mValue = 0;
        mMaxChangeRate = maxChangeRate;
    }

    public TextSizeAnimation(float maxChangeRate, float min, float max, int filterSamples) : this(maxChangeRate)
    {
        mMin = min;
        mMax = max;
        mFilterSamples = filterSamples < 0 ? 0 : filterSamples;
    }

    public float Value => mValue;

    /// Back to 0; the filtered target is kept.
    public void Reset() => mValue = 0;

    public void SetBounds(float min, float max)
    {
        mMin = min;
        mMax = max;
    }

    public float PullTowards(float target, float deltaT) =>
        SmoothPull.Step(ref mValue, ref mFilteredValue, mMaxChangeRate, mMin, mMax, mFilterSamples, target, deltaT);
}
