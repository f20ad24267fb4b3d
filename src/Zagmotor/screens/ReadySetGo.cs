using Zagmotor.Platform;
using Zagmotor.UI;

namespace Zagmotor.Screens;

/// <summary>The main menu's prompt: a ready picture, then a get-set picture, then a blinking tap-to-play picture.</summary>
public sealed class ReadySetGo : Component
{
    public const int READY = 0;
    public const int GET_SET = 1;
    public const int TAP_TO_PLAY = 2;

    public int state;
    public Sprite? ready;
    public Sprite? getSet;
    public Sprite? tapToPlay;
    private SpriteBlinker _spriteBlinker = null!;
    private SpriteRenderer _spriteRenderer = null!;

    protected internal override void OnFirstActive()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>()!;
        _spriteBlinker = GetComponent<SpriteBlinker>()!;
        _spriteBlinker.Init();
    }

    /// <summary>Shows (steady and fully opaque) or hides the prompt.</summary>
    public void SetActive(bool active)
    {
        if (active) _spriteBlinker.Init();
        GameObject.SetActive(active);
    }

    public void Ready()
    {
        state = READY;
        _spriteRenderer.Sprite = ready;
    }

    public void GetSet()
    {
        state = GET_SET;
        _spriteRenderer.Sprite = getSet;
    }

    public void TapToPlay()
    {
        state = TAP_TO_PLAY;
        _spriteBlinker.StartBlinking();
        _spriteRenderer.Sprite = tapToPlay;
    }
}
