using System.Diagnostics;
using Kiln;
using Kiln.Core;
using Kiln.Scenes;

namespace Mewpan.Bench;

/// <summary>
/// Watches a headless run of the game from inside it: the time and allocations of every frame
/// while a level is in play, each level's build (from the play scene becoming active to the
/// level beginning) in frames and milliseconds, and a callback when each level ends. It lives
/// across scene loads; a frame's time is the time between two of its updates.
/// </summary>
public sealed class LevelProbe : Behaviour
{
    /// <summary>Stops the run after this many levels have ended (0: never).</summary>
    public int stop_after_levels;

    /// <summary>Keeps each frame's time and bytes (a long soak keeps none, or the lists would be what grows).</summary>
    public bool keep_frames = true;

    /// <summary>Times every frame, not only those of a level in play (an empty scene's peer run).</summary>
    public bool every_frame;

    /// <summary>Called with the count of levels ended so far, on the frame the last one ended.</summary>
    public Action<int>? level_ended;

    public readonly List<double> frame_ms = new();
    public readonly List<(int Frames, double Ms)> builds = new();
    public long play_bytes;
    public int levels;

    private long _last;
    private bool _last_in_play;
    private long _last_bytes;
    private RunTimeGame? _game;
    private bool _ended_seen;
    private long _build_start;
    private int _build_frames = -1;

    public static LevelProbe Install()
    {
        var go = new GameObject("LevelProbe");
        DontDestroyOnLoad(go);
        var probe = go.AddComponent<LevelProbe>();
        SceneManager.activeSceneChanged += probe.SceneChanged;
        return probe;
    }

    private void SceneChanged(Scene previous, Scene next)
    {
        if (next.name == GameManager.Init().ScenePlay)
        {
            _build_start = Stopwatch.GetTimestamp();
            _build_frames = 0;
        }
    }

    protected override void Update()
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var game = GameManager.Init().game;
        bool live = game is not null && game;
        bool in_play = every_frame || live && game!.Begun && game.Ended is null && game.state != GameState.GAME_PAUSE;
        if (in_play && _last_in_play && keep_frames)
        {
            frame_ms.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
            play_bytes += bytes - _last_bytes;
        }
        _last = now;
        _last_bytes = bytes;
        _last_in_play = in_play;
        if (_build_frames >= 0)
        {
            _build_frames++;
            if (live && game!.Begun)
            {
                builds.Add((_build_frames, Stopwatch.GetElapsedTime(_build_start, now).TotalMilliseconds));
                _build_frames = -1;
            }
        }
        if (!live)
        {
            return;
        }
        if (!ReferenceEquals(game, _game))
        {
            _game = game;
            _ended_seen = false;
        }
        if (!_ended_seen && game!.Ended is not null)
        {
            _ended_seen = true;
            levels++;
            level_ended?.Invoke(levels);
            if (stop_after_levels > 0 && levels >= stop_after_levels)
            {
                Kiln.App.Application.Quit();
            }
        }
    }

    protected override void OnDestroy() => SceneManager.activeSceneChanged -= SceneChanged;
}
