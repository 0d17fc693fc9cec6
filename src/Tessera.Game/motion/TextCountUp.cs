using System.Globalization;
using Tessera.Engine;

namespace Tessera.Game.Motion;

/// <summary>
/// Counts the number shown in a text from one value to another over a time, as
/// <see cref="Utilities.CountUpTo"/> does, but as one object its owner keeps and steps every frame, so that a
/// count started at every placement makes no routine. The count advances by the frame time from the frame
/// after it starts; values are rounded half to even; the last value shown is always exactly the target.
/// </summary>
public sealed class TextCountUp
{
    private Text? text;
    private float duration;
    private float elapsed;
    private int from;
    private int to;

    public bool IsRunning { get; private set; }

    /// <summary>Starts a count, ending one still running where it is; a count of no time shows the target at once.</summary>
    public void Start(Text target, float seconds, int fromValue, int toValue)
    {
        text = target;
        duration = seconds;
        elapsed = 0f;
        from = fromValue;
        to = toValue;
        IsRunning = true;
        if (duration <= 0f) Finish();
    }

    public void Stop()
    {
        IsRunning = false;
        text = null;
    }

    /// <summary>One frame of the count: shows the value for the time counted so far, then counts the frame.</summary>
    public void Step(float deltaTime)
    {
        if (!IsRunning || text is null) return;
        double value = from + (to - (double)from) * Math.Min(1.0, elapsed / duration);
        text.Value = ((long)Math.Round(value, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
        elapsed += deltaTime;
        if (elapsed >= duration) Finish();
    }

    private void Finish()
    {
        if (text is not null) text.Value = to.ToString(CultureInfo.InvariantCulture);
        Stop();
    }
}
