using Zagmotor.Platform;

namespace Zagmotor.Screens;

/// <summary>
/// Opens the menus' links and, when one cannot be opened, shows a short notice for a few seconds (the menus also
/// tell other things that happened through it). The opener may
/// find out only later, on a thread of its own (the desktop's opener exits with an error); the notice is then
/// shown on the main thread at the start of the next frame.
/// </summary>
public sealed class LinkNotice : Component
{
    public const string TEXT = "Sorry, that link could not be opened";
    public const float SHOW_SECONDS = 2.5f;

    /// <summary>The notice itself (a pill with the text), hidden while there is nothing to tell.</summary>
    public GameObject notice = null!;
    private float _left;

    public bool IsShowing => notice.ActiveSelf;

    private Vec3? _home;

    /// <summary>
    /// Moves the notice to <paramref name="at"/> (local to its parent), for a screen with buttons where it would
    /// otherwise show; null puts it back in its own place.
    /// </summary>
    public void Place(Vec3? at)
    {
        var t = notice.Transform;
        _home ??= t.LocalPosition;
        t.LocalPosition = at ?? _home.Value;
    }

    public void Open(string url)
    {
        var scene = Scene;
        if (!scene.Services.Links.Open(url, () => scene.Post(Show))) Show();
    }

    /// <summary>Shows the notice for <see cref="SHOW_SECONDS"/>, again from the start if it is showing.</summary>
    public void Show() => Show(TEXT);

    /// <summary>Shows another one-line message in the same place, the same way (the menus tell what happened).</summary>
    public void Show(string text)
    {
        if (notice.GetComponentInChildren<TextLabel>(includeInactive: true) is { } label) label.Text = text;
        notice.SetActive(true);
        _left = SHOW_SECONDS;
    }

    protected internal override void OnFrame()
    {
        if (_left <= 0f) return;
        _left -= Scene.Time.DeltaTime;
        if (_left <= 0f) notice.SetActive(false);
    }
}
