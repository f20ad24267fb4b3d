using Zagmotor.Content;
using System.Globalization;
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Services;

namespace Zagmotor.Sandboxes;

/// <summary>
/// A listening check of the game's sound: the sound manager as the game sets it up, fed the game events of a
/// start-up, a run with coins, a crash, a continue with its countdown, the game over and a shop visit, then runs
/// again and again. The screen names each event as it fires and shows the engine's pitch; a click plays a tap's
/// swish.
/// </summary>
public sealed class SoundSandbox : Sandbox
{
    /// <summary>One scripted event: when it fires (seconds), and its argument for the countdown.</summary>
    public readonly record struct Cue(float Time, GameEvent Event, int Arg = -1);

    /// <summary>Start-up: splash with the music's lead-in, title, main menu with the engine starting, a run begins.</summary>
    public static readonly Cue[] Opening =
    [
        new(0.0f, GameEvent.SplashScreenStarted), new(0.4f, GameEvent.TitleEnter), new(2.6f, GameEvent.TitleExit),
        new(4.4f, GameEvent.VehicleEngineStarted), new(5.6f, GameEvent.ButtonClicked),
        new(7.0f, GameEvent.GameStarted), new(7.0f, GameEvent.VehicleStartedMoving),
    ];

    /// <summary>A run and what follows it, repeated: times from the start of each pass.</summary>
    public static readonly Cue[] Round =
    [
        new(0.6f, GameEvent.VehicleDirectionChanged), new(1.3f, GameEvent.CoinCollected),
        new(1.9f, GameEvent.VehicleDirectionChanged), new(2.5f, GameEvent.VehicleDirectionChanged),
        new(3.0f, GameEvent.CoinCollected), new(3.7f, GameEvent.VehicleDirectionChanged),
        new(4.6f, GameEvent.VehicleCollided),
        // Continue with a repair kit: the engine starts again under the countdown.
        new(6.0f, GameEvent.ButtonClicked), new(6.2f, GameEvent.VehicleEngineStarted), new(6.2f, GameEvent.Countdown, 3),
        new(7.2f, GameEvent.Countdown, 2), new(8.2f, GameEvent.Countdown, 1),
        new(9.2f, GameEvent.VehicleStartedMoving), new(9.2f, GameEvent.Countdown, 0),
        new(10.0f, GameEvent.VehicleDirectionChanged), new(10.5f, GameEvent.CoinCollected),
        new(11.2f, GameEvent.VehicleDirectionChanged), new(12.4f, GameEvent.VehicleCollided), new(12.4f, GameEvent.GameOver),
        // The shop: the engine stops, a vehicle is bought and pops out.
        new(14.5f, GameEvent.ButtonClicked), new(14.6f, GameEvent.AutoshopScreenEnter),
        new(15.8f, GameEvent.ButtonClicked), new(16.2f, GameEvent.ItemPurchased), new(17.4f, GameEvent.ItemPoppedOut),
        // Back through the title to the main menu and into the next run.
        new(19.0f, GameEvent.TitleEnter), new(21.0f, GameEvent.TitleExit),
        new(22.6f, GameEvent.VehicleEngineStarted), new(24.2f, GameEvent.ButtonClicked),
        new(25.0f, GameEvent.GameStarted), new(25.0f, GameEvent.VehicleStartedMoving),
    ];

    public const float ROUND_SECONDS = 25.5f;
    public const float ROUND_START = 7.0f;

    private Player? _player;

    public override void Build(Scene scene, SandboxOptions options)
    {
        var cam = scene.CreateObject("Camera");
        cam.Transform.Position = new Vec3(0, 0, -10);
        cam.AddComponent<Camera>().Background = new Rgba(0.16f, 0.13f, 0.22f);

        TextLabel Label(string name, float y, float size, Rgba color)
        {
            var l = scene.CreateObject(name).AddComponent<TextLabel>();
            l.Transform.Position = new Vec3(0, y, 0);
            l.Size = size;
            l.Color = color;
            return l;
        }
        Label("Title", 3.4f, 0.55f, new Rgba(1f, 0.85f, 0.3f)).Text = "Sound check";
        var eventLabel = Label("Event", 0.8f, 0.45f, Rgba.White);
        var stateLabel = Label("State", -1.2f, 0.3f, new Rgba(0.75f, 0.8f, 0.95f));
        Label("Hint", -3.6f, 0.25f, new Rgba(0.6f, 0.6f, 0.7f)).Text = "click: a tap's swish";

        scene.BeginLoad();
        var sound = SoundSetup.Create(scene);
        _player = scene.CreateObject("Script").AddComponent<Player>();
        _player.sound = sound;
        _player.eventLabel = eventLabel;
        _player.stateLabel = stateLabel;
        scene.EndLoad();
    }

    public override string? ExitSummary => _player == null ? null : $"Sound sandbox: {_player.Fired} events fired.";

    /// <summary>Fires the cues at their times and shows what is sounding.</summary>
    internal sealed class Player : Component
    {
        public SoundManager sound = null!;
        public TextLabel eventLabel = null!;
        public TextLabel stateLabel = null!;

        private double _time;
        private int _next;
        private bool _opening = true;
        private double _roundStart;

        public int Fired { get; private set; }

        protected internal override void OnFrame()
        {
            _time += Scene.Time.DeltaTime;
            if (Scene.Input.WentDown) Fire(GameEvent.VehicleDirectionChanged, -1);

            while (true)
            {
                var cues = _opening ? Opening : Round;
                double start = _opening ? 0 : _roundStart;
                if (_next == cues.Length)
                {
                    if (_opening) { _opening = false; _roundStart = ROUND_START; }
                    else _roundStart += ROUND_SECONDS;
                    _next = 0;
                    continue;
                }
                if (_time < start + cues[_next].Time) break;
                Fire(cues[_next].Event, cues[_next].Arg);
                _next++;
            }

            stateLabel.Text = string.Create(CultureInfo.InvariantCulture,
                $"engine pitch {sound.carEngineSource.Pitch:0.00}{(sound.carEngineSource.IsPlaying ? "" : " (silent)")}\n" +
                $"music {(sound.backgroundMusicSource.IsPlaying ? "loop" : sound._splashScreenStarted ? "lead-in" : "silent")}");
        }

        private void Fire(GameEvent e, int arg)
        {
            if (arg >= 0) sound.OnGameEvent(e, arg);
            else sound.OnGameEvent(e);
            eventLabel.Text = arg >= 0 ? $"{e} {arg}" : e.ToString();
            Fired++;
        }
    }
}
