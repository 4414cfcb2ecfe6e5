using System.Globalization;

namespace MemoGrid.Game;

/// A seconds countdown with no clock of its own: its owner advances it each frame.
public class Countdown
{
    private bool mActive = false;
    private float mInitial = 1.0f;
    private float mRemaining = 1.0f;

    /// A running countdown of <paramref name="initial"/> seconds.
    public Countdown(float initial) : this(true, initial) { }

    public Countdown(bool active) : this(active, 1.0f) { }

    public Countdown() { }

    public Countdown(bool active, float initial)
    {
        mActive = active;
        mInitial = initial;
        mRemaining = initial;
    }

    public bool Active => mActive;
    public bool Expired => mActive && mRemaining <= 0;
    public float Initial => mInitial;
    public float Remaining => mRemaining;
    public float Elapsed => mInitial - mRemaining;
    public float NormalizedElapsed => (mInitial - mRemaining) / mInitial;
    public float NormalizedRemaining => mRemaining / mInitial;

    public void Update(float deltaT, bool autoStopOnExpired)
    {
        Advance(deltaT);
        if (autoStopOnExpired && Expired) Stop();
    }

    /// Advances only: an expired countdown stays active at 0 until its owner reacts.
    public void Update(float deltaT) => Advance(deltaT);

    public void Start()
    {
        mActive = true;
        mRemaining = mInitial;
    }

    public void Start(float initial)
    {
        mInitial = initial;
        mRemaining = initial;
        mActive = true;
    }

    public void Stop()
    {
        mActive = false;
        mRemaining = mInitial;
    }

    public void Pause() => mActive = false;

    public void Resume() => mActive = true;

    private void Advance(float deltaT)
    {
        if (!mActive) return;
        float r = mRemaining - deltaT;
        if (r < 0) mRemaining = 0;
        else if (r > mInitial) mRemaining = mInitial;
        else mRemaining = r;
    }

    public override string ToString() =>
        string.Format(CultureInfo.CurrentCulture, "[Countdown: active={0}, initial={1}, remaining={2}]", mActive, mInitial, mRemaining);
}
