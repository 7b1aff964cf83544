/*
 * Drives the music switch and the sound volume through a headless game and reads the result from
 * the audio log and the two sources. The switch is expected to start and stop one looping source,
 * while the volume call changes the other source alone.
 */
using Spadework.Engine.Audio;
using Spadework.SceneSetup;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Extras;

public class MusicTests
{
    [Fact]
    public void The_music_loops_on_its_own_source_while_the_switch_is_on_and_the_slider_leaves_it_alone()
    {
        var music = new AudioClip("music", new float[2205], 22050);
        using var game = new GameFixture(assets: GameAssets.Placeholder() with { Music = music });
        var audio = game.Host.Audio;
        game.Host.Steps(3);
        Assert.False(UIManager.isSoundMusicOn);
        Assert.DoesNotContain("music (loop)", audio.Played);

        game.Scene.Settings.Music.IsOn = true;
        game.Host.Step();
        Assert.Equal(1, audio.Played.Count(p => p == "music (loop)"));
        var source = game.Scene.Music.source;
        Assert.True(source.IsPlaying);
        Assert.NotSame(UIManager.instance.sound, source);
        Assert.Equal(MusicPlayer.Level, source.Volume);

        // Zero is the telling value: if both sources shared one volume, the music would fall
        // silent here too.
        UIManager.instance.SetVolume(0);
        Assert.Equal(0f, UIManager.instance.sound.Volume);
        Assert.Equal(MusicPlayer.Level, source.Volume);
        // The count stays at one after more frames, so the loop is started once and not again on
        // each step.
        game.Host.Steps(5);
        Assert.Equal(1, audio.Played.Count(p => p == "music (loop)"));

        game.Scene.Settings.Music.IsOn = false;
        game.Host.Step();
        Assert.False(source.IsPlaying);
    }
}
