using Zagmotor.Core;
using Zagmotor.Platform;

namespace Zagmotor.Services;

/// <summary>
/// Turns game events into sound: one-shot effects from a small pool of sources, the music (a start clip, then
/// the loop), the engine (a start clip, then a loop whose pitch rises once the vehicle moves), the title's
/// delayed exit sting and the countdown beeps. It never calls back into the game.
/// </summary>
public class SoundManager : Component
{
    // ---- set in the scene ----------------------------------------------------------------------------------

    /// <summary>Pool for ordinary one-shots, used in turn.</summary>
    public AudioSource[] otherSources = [];
    /// <summary>Pool entries in use; at most the length of <see cref="otherSources"/>.</summary>
    public int sourcesCount = 3;
    public AudioSource carEngineSource = null!;
    /// <summary>
    /// Plays the music start clip and the engine start clip once each (they may overlap: the engine starting during
    /// the music's intro does not cut it); the loops follow once it falls silent.
    /// </summary>
    public AudioSource otherSource = null!;
    public AudioSource backgroundMusicSource = null!;
    public AudioSource countdownSoundFxSource = null!;

    public AudioClip buttonClickClip = null!;
    public AudioClip purchaseItemClip = null!;
    public AudioClip vehicleChangeDirectionClip = null!;
    public float vehicleChangeDirectionVolume = 1f;
    public AudioClip coinCollectedClip = null!;
    public AudioClip carEngineStartClip = null!;
    public AudioClip carEngineClip = null!;
    public AudioClip carCollidedClip = null!;
    public AudioClip backgroundMusicStartClip = null!;
    public AudioClip backgroundMusicLoopClip = null!;
    public AudioClip countdownSoundFxClip = null!;
    public AudioClip titleEnterExitClip = null!;

    // ---- state ---------------------------------------------------------------------------------------------

    internal int _sourceIndex;
    internal bool _carEngineStarted;
    internal bool _carStartedMoving;
    internal bool _splashScreenStarted;
    internal float _currentEnginePitch = 1.0f;
    internal float _targetEnginePitch = 1.2f;
    /// <summary>The pitch rises by twice this per second.</summary>
    internal float _enginePitchDelta = 0.2f;
    internal bool _playTitleExitClip;
    internal float _titleExitDelay = 0.6f;
    internal float _timeAccumulator;

    protected internal override void OnFirstActive()
    {
        backgroundMusicSource.Clip = backgroundMusicLoopClip;
        carEngineSource.Clip = carEngineClip;
        countdownSoundFxSource.Clip = countdownSoundFxClip;
    }

    public void OnGameEvent(GameEvent gameEvent)
    {
        switch (gameEvent)
        {
            case GameEvent.SplashScreenStarted:
                _splashScreenStarted = true;
                otherSource.PlayOneShot(backgroundMusicStartClip);
                break;
            case GameEvent.AutoshopScreenEnter:
                _carEngineStarted = false;
                carEngineSource.Stop();
                break;
            case GameEvent.TitleEnter:
                PlayOneShot(titleEnterExitClip);
                break;
            case GameEvent.TitleExit:
                _playTitleExitClip = true;
                break;
            case GameEvent.ButtonClicked:
                PlayOneShot(buttonClickClip);
                break;
            case GameEvent.ItemPurchased:
            case GameEvent.ItemPoppedOut:
                PlayOneShot(purchaseItemClip);
                break;
            case GameEvent.CoinCollected:
                PlayOneShot(coinCollectedClip);
                break;
            case GameEvent.VehicleEngineStarted:
                _carEngineStarted = true;
                otherSource.PlayOneShot(carEngineStartClip);
                break;
            case GameEvent.VehicleStartedMoving:
                _carStartedMoving = true;
                break;
            case GameEvent.VehicleDirectionChanged:
                PlayOneShot(vehicleChangeDirectionClip, vehicleChangeDirectionVolume);
                break;
            case GameEvent.VehicleCollided:
                PlayOneShot(carCollidedClip);
                carEngineSource.Stop();
                break;
            // GameStarted, GameOver and Countdown (in this form) make no sound.
        }
    }

    /// <summary>The countdown beeps: 3 starts at pitch 1, 0 ("go") plays an octave up. Other events are ignored.</summary>
    public void OnGameEvent(GameEvent gameEvent, int arg)
    {
        if (gameEvent != GameEvent.Countdown) return;
        if (arg == 0) countdownSoundFxSource.Pitch += 1f;
        else if (arg == 3) countdownSoundFxSource.Pitch = 1f;
        countdownSoundFxSource.Play();
    }

    public void PlayOneShot(AudioClip clip) => PlayOneShot(clip, 1f);

    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
        otherSources[_sourceIndex].PlayOneShot(clip, volumeScale);
        _sourceIndex = (_sourceIndex + 1) % sourcesCount;
    }

    protected internal override void OnFrame()
    {
        float dt = Scene.Time.DeltaTime;

        if (_splashScreenStarted && !otherSource.IsPlaying)
        {
            _splashScreenStarted = false;
            backgroundMusicSource.Play();
        }

        if (_carEngineStarted && !otherSource.IsPlaying)
        {
            _carEngineStarted = false;
            _currentEnginePitch = 1f;
            carEngineSource.Pitch = 1f;
            carEngineSource.Play();
        }

        if (_carStartedMoving)
        {
            // The last step may overshoot the target a little; the pitch keeps it.
            _currentEnginePitch += _enginePitchDelta * (2f * dt);
            carEngineSource.Pitch = _currentEnginePitch;
            if (_currentEnginePitch >= _targetEnginePitch) _carStartedMoving = false;
        }

        if (_playTitleExitClip)
        {
            _timeAccumulator += dt;
            if (_timeAccumulator >= _titleExitDelay)
            {
                PlayOneShot(titleEnterExitClip);
                _timeAccumulator = 0f;
                _playTitleExitClip = false;
            }
        }
    }
}
