using System.Globalization;
using System.Numerics;

namespace Glimvector.Game.Autopilot;

/// <summary>
/// Plays the game as a player would, seeing only what <see cref="IPlayView"/> shows and answering only with
/// <see cref="Hands"/>: through the front end to the highest open level, the level's panels, the level itself, and
/// on to the next, until the last level leads back to the main menu. Each level's outcome is one line on the
/// report; at the end, the totals. With a level of its own (<see cref="Autopilot(TextWriter, int, int?)"/>) it
/// plays that level alone.
/// </summary>
public sealed class Autopilot
{
    /// <summary>How long a player takes to see a panel and reach for its button, in unscaled seconds.</summary>
    private const double ReactionSeconds = 0.35;

    /// <summary>How long the autopilot goes on, in unscaled seconds, with no scene changing and no level running, before it gives up.</summary>
    private const double StuckSeconds = 60;

    /// <summary>The scenes the autopilot knows its way through.</summary>
    private static readonly string[] Scenes = ["Intro", "MainMenu", "inapppurchase", "crazylevelscene", "Loading", LevelScene];

    private const string LevelScene = "MainScene";
    private const string Lock = "level-lock";
    private const int Levels = 10;

    private readonly TextWriter _report;
    private readonly int? _alone;
    private readonly Random _random;
    private readonly Clicker _clicker = new();
    private LevelPlayer? _player;
    private int _level = -1;
    private bool _wasInLevel;
    private bool _resultTold;
    private int _won;
    private int _played;
    private float _usedSeconds;
    private float _clockSeconds;
    private double _busyAt;
    private double _lastGameTime = -1;
    private int _scenes;
    private readonly HashSet<string> _refused = [];
    private string? _chosen;
    private double _chosenAt;

    /// <param name="report">Where each level's outcome and the totals are written.</param>
    /// <param name="seed">The seed of the player's small choices (when to press, which way to search first).</param>
    /// <param name="alone">A level index played alone from the level scene; null plays the whole game from the launch.</param>
    public Autopilot(TextWriter report, int seed, int? alone = null)
    {
        ArgumentNullException.ThrowIfNull(report);
        _report = report;
        _alone = alone;
        _random = new Random(seed);
        if (alone is int level)
        {
            _level = level;
        }
    }

    /// <summary>Nothing is left to play.</summary>
    public bool Done { get; private set; }

    /// <summary>Every level played was won, and all that were to be played were.</summary>
    public bool AllWon => Done && _won == _played && _played == (_alone is null ? Levels : 1);

    /// <summary>One frame: what the hands hold after seeing <paramref name="view"/>.</summary>
    public Hands Think(IPlayView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        var hands = default(Hands);
        if (Done)
        {
            return hands;
        }
        // Getting somewhere: a scene loaded or gone, or a level's clock running.
        int scenes = 0;
        for (int i = 0; i < Scenes.Length; i++)
        {
            scenes |= view.IsLoaded(Scenes[i]) ? 1 << i : 0;
        }
        if (scenes != _scenes || (view.GameTime != _lastGameTime && view.IsLoaded(LevelScene)))
        {
            _scenes = scenes;
            _lastGameTime = view.GameTime;
            _busyAt = view.Now;
        }
        if (view.Now - _busyAt > StuckSeconds)
        {
            _report.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stuck: {StuckSeconds:0} s without getting anywhere"));
            Finish();
            return hands;
        }
        if (_clicker.Busy)
        {
            _clicker.Continue(view, ref hands);
            return hands;
        }
        bool inLevel = view.IsLoaded(LevelScene) && view.Vehicle.Present;
        if (inLevel != _wasInLevel)
        {
            _wasInLevel = inLevel;
            if (inLevel)
            {
                _player = new LevelPlayer(_random.Next());
                _resultTold = false;
            }
            else if (_resultTold && (_alone is not null || _level >= Levels - 1 || _won < _played))
            {
                Finish();
                return hands;
            }
        }
        if (inLevel)
        {
            InLevel(view, ref hands);
        }
        else
        {
            FrontEnd(view, ref hands);
        }
        return hands;
    }

    private void FrontEnd(IPlayView view, ref Hands hands)
    {
        if (view.IsLoaded("MainMenu"))
        {
            if (view.IsShown("PrivacyPolicy"))
            {
                Press(view, "Accept", ref hands);
            }
            else
            {
                Press(view, "Play", ref hands);
            }
        }
        else if (view.IsLoaded("inapppurchase"))
        {
            Press(view, "Play", ref hands);
        }
        else if (view.IsLoaded("crazylevelscene"))
        {
            // A level pressed that let nobody in was locked after all, whatever its picture said.
            if (_chosen is not null && view.Now - _chosenAt > 1.5)
            {
                _refused.Add(_chosen);
                _chosen = null;
            }
            // The highest level that does not show the lock.
            for (int k = Levels; k >= 1; k--)
            {
                string tile = string.Create(CultureInfo.InvariantCulture, $"Level{k}");
                if (!_refused.Contains(tile) && view.PictureOf(tile) is { Length: > 0 } picture && picture != Lock)
                {
                    if (Press(view, tile, ref hands))
                    {
                        _level = k - 1;
                        _chosen = tile;
                        _chosenAt = view.Now;
                    }
                    break;
                }
            }
        }
        if (!view.IsLoaded("crazylevelscene"))
        {
            _refused.Clear();
            _chosen = null;
        }
    }

    private void InLevel(IPlayView view, ref Hands hands)
    {
        if (view.IsShown("tutorialPanel"))
        {
            Press(view, "Ok", ref hands);
            return;
        }
        if (view.IsShown("LvlInfo_PopUp"))
        {
            _clockSeconds = view.ClockLeft;
            Press(view, "LvlInfoOk_button", ref hands);
            return;
        }
        foreach (string instruction in (ReadOnlySpan<string>)["rescueintrc", "rescueintrc1", "FlyInstr", "raceintr"])
        {
            if (view.IsShown(instruction))
            {
                Press(view, "Ok", ref hands);
                return;
            }
        }
        foreach (var (panel, button) in (ReadOnlySpan<(string, string)>)[("Unlocked_PopUp", "Ok"), ("RateUs_PopUp", "Continue"), ("Success_PopUp", "Next")])
        {
            if (view.IsShown(panel))
            {
                Won(view);
                Press(view, button, ref hands);
                return;
            }
        }
        if (view.IsShown("Failed_PopUp") || view.IsShown("SkipLevel_PopUp"))
        {
            Lost(view);
            Finish();
            return;
        }
        if (view.IsShown("Pause_PopUp"))
        {
            Press(view, "Resume", ref hands);
            return;
        }
        _player?.Play(view, ref hands);
    }

    private void Won(IPlayView view)
    {
        if (_resultTold)
        {
            return;
        }
        _resultTold = true;
        _played++;
        _won++;
        float used = _clockSeconds - view.ClockLeft;
        _usedSeconds += used;
        _report.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {_level} won in {used:0.0} s of {_clockSeconds:0} s"));
        _report.Flush();
    }

    private void Lost(IPlayView view)
    {
        if (_resultTold)
        {
            return;
        }
        _resultTold = true;
        _played++;
        _usedSeconds += _clockSeconds - view.ClockLeft;
        _report.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {_level} lost: {CauseOf(view.TextOf("Failed_PopUp"))}"));
        _report.Flush();
    }

    /// <summary>The failure panel says what ended the run in its first words.</summary>
    private static string CauseOf(string text) =>
        text.Contains("TIME'S UP", StringComparison.Ordinal) ? "time"
        : text.Contains("TRENCH", StringComparison.Ordinal) ? "water"
        : text.Contains("HAZARD", StringComparison.Ordinal) ? "zone"
        : text.Contains("RACE LOST", StringComparison.Ordinal) ? "race"
        : "failed";

    /// <summary>The run ends here, whatever is left to play: the totals are told (once).</summary>
    public void Stop() => Finish();

    private void Finish()
    {
        if (Done)
        {
            return;
        }
        Done = true;
        int wanted = _alone is null ? Levels : 1;
        _report.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{_won} of {wanted} levels won in {_usedSeconds:0.0} s of play"));
        _report.Flush();
    }

    /// <summary>Reaches for the button once it can be pressed and a player would have seen it; true once the click is under way.</summary>
    private bool Press(IPlayView view, string button, ref Hands hands) =>
        _clicker.Start(view, button, ReactionSeconds + _random.NextDouble() * 0.25, ref hands);

    /// <summary>A click as a hand makes it: the pointer onto the button, pressed, released a tenth of a second later.</summary>
    private sealed class Clicker
    {
        private string? _seen;
        private double _seenAt;
        private double _downAt;
        private int _phase;
        private Vector2 _at;

        public bool Busy => _phase > 0;

        public bool Start(IPlayView view, string button, double reaction, ref Hands hands)
        {
            if (!view.CanPress(button, out var centre))
            {
                _seen = null;
                return false;
            }
            if (_seen != button)
            {
                _seen = button;
                _seenAt = view.Now + reaction;
            }
            if (view.Now < _seenAt)
            {
                return false;
            }
            _at = centre;
            _phase = 1;
            _seen = null;
            hands.Pointing = true;
            hands.Pointer = centre;
            return true;
        }

        public void Continue(IPlayView view, ref Hands hands)
        {
            hands.Pointing = true;
            hands.Pointer = _at;
            switch (_phase)
            {
                case 1:
                    hands.PointerDown = true;
                    _downAt = view.Now;
                    _phase = 2;
                    break;
                case 2 when view.Now - _downAt < 0.1:
                    hands.PointerDown = true;
                    break;
                default:
                    // Released: the next frame's hands are free again.
                    _phase = 0;
                    break;
            }
        }
    }
}
