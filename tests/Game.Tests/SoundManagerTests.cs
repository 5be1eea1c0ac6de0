/*
 * Checks the manager that plays sounds by name, and how it and the key map keep a single instance.
 * The Manager helpers build it inside a scene through Add, after which each entry in sounds has
 * its own source for the tests to inspect. Random numbers come from a queue in the world, so the
 * variation of volume and pitch can be predicted exactly. The last two tests cover the instance
 * slot: a duplicate in the same scene is destroyed, while a manager in a newly loaded scene takes
 * over.
 */
using System.Linq;
using InteractionSystem;
using Platform;
using Platform.Audio;
using Xunit;

namespace Game.Tests;

public sealed class SoundManagerTests
{
    /// <summary>
    /// Makes a silent mono clip; the default half second is 48000 * 0.5 = 24000 samples, long
    /// enough to still be playing after a few short steps.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.5f) => AudioClip.FromSamples(name, new float[(int)(48000 * seconds)], 1, 48000);

    private static AudioManager Manager(GameWorld w, params Sound[] sounds) => Manager(w, null, sounds);

    /// <summary>
    /// Creating the manager inside Scene ties it to that scene, so a second call replaces the first
    /// manager along with everything else there.
    /// </summary>
    private static AudioManager Manager(GameWorld w, AudioMixerGroup? group, params Sound[] sounds)
    {
        AudioManager? manager = null;
        w.Scene(() => manager = Add(group, sounds));
        return manager!;
    }

    /// <summary>
    /// The sounds are assigned after AddComponent returns, so the manager has to create their
    /// sources later than that.
    /// </summary>
    private static AudioManager Add(AudioMixerGroup? group, params Sound[] sounds)
    {
        var manager = new GameObject("Audio Manager").AddComponent<AudioManager>();
        manager.mixerGroup = group;
        manager.sounds = sounds;
        return manager;
    }

    /// <summary>
    /// Each result is base * (1 + r), with the bases 0.75 for volume and 1 for pitch coming from
    /// Sound's defaults. In the first row 0.75 * 0.95 = 0.7125 and 1 * 0.95 = 0.95; without
    /// variance the bases remain.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f, -0.05f, -0.05f, 0.7125f, 0.95f)]
    [InlineData(0.1f, 0.1f, 0.05f, 0.05f, 0.7875f, 1.05f)]
    [InlineData(0f, 0f, 0f, 0f, 0.75f, 1f)]
    public void PlayedSoundWandersWithinHalfItsVarianceEachWay(float volumeVariance, float pitchVariance, float r1, float r2, float volume, float pitch)
    {
        using var w = new GameWorld();
        var manager = Manager(w, new Sound { name = "click", clip = Clip("click"), volumeVariance = volumeVariance, pitchVariance = pitchVariance });
        // Values are handed out in order, the first to volume and the second to pitch.
        w.Random.EnqueueFloat(r1, r2);

        manager.Play("click");

        var source = manager.sounds[0].source!;
        Assert.True(source.IsPlaying, "the sound should be playing");
        Assert.Equal(volume, source.Volume, 4);
        Assert.Equal(pitch, source.Pitch, 4);
        // The requested ranges are checked too, because queued values alone would not reveal a
        // wrong range. A variance of 0.1 must ask for -0.05 to 0.05, volume before pitch.
        Assert.Equal(new[] { $"float {-volumeVariance / 2f} {volumeVariance / 2f}", $"float {-pitchVariance / 2f} {pitchVariance / 2f}" }, w.Random.Requests);
    }

    [Fact]
    public void EachSoundHasItsOwnSourceSoDifferentSoundsOverlapAndARepeatRestarts()
    {
        using var w = new GameWorld();
        var group = new AudioMixerGroup("Sfx");
        var manager = Manager(w, group, new Sound { name = "a", clip = Clip("a") }, new Sound { name = "b", clip = Clip("b"), loop = true });
        var (a, b) = (manager.sounds[0].source!, manager.sounds[1].source!);
        Assert.NotSame(a, b);
        Assert.False(a.IsPlaying || b.IsPlaying, "no sound may start on its own");
        Assert.Same(group, a.OutputGroup);
        Assert.True(b.Loop, "the looping sound's source should loop");

        manager.Play("a");
        w.Step(0.1f);
        manager.Play("b");
        // Sound a is now 0.2 s into its 0.5 s clip: still playing, yet far enough in for a restart
        // to show as a smaller time.
        w.Step(0.1f);
        Assert.True(a.IsPlaying && b.IsPlaying, "two different sounds should play together");
        float before = a.Time;

        manager.Play("a");
        Assert.True(a.Time < before, $"playing 'a' again should restart it (time was {before}, now {a.Time})");

        manager.StopPlaying("b");
        Assert.False(b.IsPlaying, "StopPlaying should stop the sound");
        Assert.True(a.IsPlaying, "stopping one sound leaves the other");
    }

    [Fact]
    public void OfTwoSoundsWithOneNameOnlyTheFirstPlays()
    {
        using var w = new GameWorld();
        var manager = Manager(w, new Sound { name = "door", clip = Clip("first") }, new Sound { name = "door", clip = Clip("second") });

        manager.Play("door");

        Assert.True(manager.sounds[0].source!.IsPlaying);
        Assert.False(manager.sounds[1].source!.IsPlaying);
    }

    /// <summary>
    /// The empty name is looked up like any other, which is why its message has two spaces in a
    /// row.
    /// </summary>
    [Theory]
    [InlineData("missing", "Sound: missing not found!")]
    [InlineData("", "Sound:  not found!")]
    public void AnUnknownNameOnlyLogsAWarning(string name, string warning)
    {
        using var w = new GameWorld();
        var manager = Manager(w, new Sound { name = "click", clip = Clip("click") });

        manager.Play(name);
        manager.StopPlaying(name);

        // Play and StopPlaying each log the same warning, hence two lines.
        Assert.Equal(2, w.Lines.Count(l => l == (LogLevel.Warning, warning)));
        Assert.False(manager.sounds[0].source!.IsPlaying);
    }

    [Fact]
    public void ASecondManagerOrKeyMapDestroysItsOwnObject()
    {
        using var w = new GameWorld();
        AudioManager first = null!, second = null!;
        InputManager firstKeys = null!, secondKeys = null!;
        w.Scene(() =>
        {
            // The order of creation decides who stays: the first of each kind takes the slot, and
            // the later one gives up its whole object, not just the component.
            first = Add(null);
            firstKeys = new GameObject("Keys").AddComponent<InputManager>();
            second = Add(null, new Sound { name = "x", clip = Clip("x") });
            secondKeys = new GameObject("Keys 2").AddComponent<InputManager>();
        });
        // A frame passes before the checks so that the destruction has taken effect.
        w.Step();

        Assert.Same(first, AudioManager.instance);
        Assert.Same(firstKeys, InputManager.instance);
        Assert.True(second.GameObject.IsDestroyed, "the later sound manager's object should be gone");
        Assert.True(secondKeys.GameObject.IsDestroyed, "the later key map's object should be gone");
    }

    [Fact]
    public void ANewLevelAfterTheOldOneIsGoneTakesTheSlotAgain()
    {
        using var w = new GameWorld();
        var first = Manager(w);

        // Loading the level again replaces every object of the old one.
        var next = Manager(w);
        w.Step();

        Assert.True(first.GameObject.IsDestroyed);

        // Unlike a duplicate in the same scene, this manager must not give way, because the
        // previous holder of the slot is gone.
        Assert.Same(next, AudioManager.instance);
        Assert.False(next.GameObject.IsDestroyed);
    }
}
