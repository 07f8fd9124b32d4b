/*
 * Builds a running drink scene for the tests and records the sounds it starts. The fixture
 * installs the counting audio before the game starts, steps once and, by default, runs on until
 * the opening fill is over. Tests then set the accelerometer, advance the host and read the liquid
 * or the recorded clips. Disposing the fixture disposes the game.
 */
using System.Numerics;
using Tiltini.Cocktail;
using Tiltini.Core;
using Tiltini.Core.UI;
using Tiltini.Drink;

namespace Tiltini.Tests.Drink;

/// <summary>Counts which clips start, on top of the headless time keeper.</summary>
public sealed class CountingAudio : IAudioBackend
{
    private readonly HeadlessAudioBackend _inner = new();
    public readonly List<(string clip, double at)> Started = new();
    /// <summary>
    /// Gives 0 until the fixture attaches the game clock, so clips started during start-up are
    /// stamped 0.
    /// </summary>
    public Func<double> Clock = () => 0;
    public string name => "counting";
    public int Start(AudioClip clip, float volume, float pitch, bool loop, double startTime = 0)
    {
        Started.Add((clip.name, Clock()));
        return _inner.Start(clip, volume, pitch, loop, startTime);
    }
    /// <summary>
    /// Counts the starts since the list was last cleared; a looping clip counts once, because only
    /// Start adds an entry.
    /// </summary>
    public int Count(string clip) => Started.Count(s => s.clip == clip);
    public void Stop(int voice) => _inner.Stop(voice);
    public void SetPaused(int voice, bool paused) => _inner.SetPaused(voice, paused);
    public void SetVolume(int voice, float volume) => _inner.SetVolume(voice, volume);
    public void SetPitch(int voice, float pitch) => _inner.SetPitch(voice, pitch);
    public void SetLoop(int voice, bool loop) => _inner.SetLoop(voice, loop);
    public void Seek(int voice, double seconds) => _inner.Seek(voice, seconds);
    public bool IsActive(int voice) => _inner.IsActive(voice);
    public bool IsPaused(int voice) => _inner.IsPaused(voice);
    public double GetTime(int voice) => _inner.GetTime(voice);
    public float GetVolume(int voice) => _inner.GetVolume(voice);
    public bool paused { get => _inner.paused; set => _inner.paused = value; }
    public float masterVolume { get => _inner.masterVolume; set => _inner.masterVolume = value; }
    public void Advance(float realSeconds) => _inner.Advance(realSeconds);
    public void Dispose() => _inner.Dispose();
}

/// <summary>A drink scene on the headless host, with the accelerometer under the test's control.</summary>
public sealed class DrinkFixture : IDisposable
{
    public readonly TestGame Game;
    public readonly CountingAudio Audio = new();
    /// <summary>
    /// Searched for again at each access, so no reference is kept; if the object is missing, the
    /// test stops on a null reference where it first uses it.
    /// </summary>
    public GyroscopeMngNew Liquid => SceneEntity.FindObjectOfType<GyroscopeMngNew>()!;
    public Image LiquidImage => Liquid._juiceBG!;
    public GameScreen Screen => UIManager.Instance.GetScreen<GameScreen>()!;
    public Runtime Rt => Game.Runtime;

    public DrinkFixture(bool waitForFill = true, Tiltini.Core.GameSettings? settings = null)
    {
        Game = new TestGame(settings: settings ?? new Tiltini.Core.GameSettings { seed = 11 }, scene: Constant.GamePlay_Scene, beforeStart: rt =>
        {
            AudioSystem.Install(rt, Audio);
        });
        // Rt goes through Game, which is null until the TestGame constructor returns. A clip
        // started before that would fail on this clock, so it is attached only now.
        Audio.Clock = () => Rt.Clock.time;
        Game.Host.Step();
        if (waitForFill) Game.Host.RunUntil(() => !Liquid.isRestarting, 12f);
    }

    /// <summary>Holds the phone so: the accelerometer reads <paramref name="a"/> until changed.</summary>
    public void Hold(Vector3 a) => Rt.Input.acceleration = a;

    public void Run(float seconds) => Game.Host.Run(seconds);

    public float LiquidAngle => MathUtil.DeltaAngle(0, LiquidImage.transform.eulerAngles.Z);

    public void Dispose() => Game.Dispose();
}
