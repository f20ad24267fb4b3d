namespace Zagmotor.Desktop.Input;

/// <summary>
/// Repeats a held direction the way a held arrow key repeats in a text field: once when it is pressed, again after
/// <see cref="Delay"/>, then every <see cref="Interval"/> while it is held. The same timing for keys, the d-pad and a
/// stick, on the frame times the game runs with, so a held move is as fast at any frame rate.
/// </summary>
internal sealed class HeldRepeat<T> where T : struct
{
    public const float Delay = 0.4f;
    public const float Interval = 0.1f;

    private T? _held;
    private float _until;

    /// <summary>
    /// This frame's repeats of <paramref name="held"/> (null: nothing is held): 1 for a fresh press, then one for
    /// each repeat that fell due in <paramref name="deltaTime"/>. Holding another one starts afresh.
    /// </summary>
    public int Update(T? held, float deltaTime)
    {
        if (held is not { } now)
        {
            _held = null;
            return 0;
        }
        if (!EqualityComparer<T?>.Default.Equals(_held, now))
        {
            _held = now;
            _until = Delay;
            return 1;
        }
        int n = 0;
        _until -= deltaTime;
        while (_until <= 0 && n < 4)
        {
            n++;
            _until += Interval;
        }
        if (_until <= 0) _until = Interval; // a long stall repeats a few times, not for the whole stall
        return n;
    }

    /// <summary>A press already counted elsewhere (the key queue): the held one is this, freshly pressed.</summary>
    public void Pressed(T pressed)
    {
        _held = pressed;
        _until = Delay;
    }
}
