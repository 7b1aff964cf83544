/*
 * Exercises the list of sounds requested before the device is ready, with times passed in as plain
 * numbers so nothing has to wait. One source stands for effects and a looping one for music, both
 * living in a headless host that is disposed after each test. Requests go in through Ask, may be
 * changed by SetVolume or Forget, and come out through TakeStillWanted.
 */
using Spadework.Desktop.Audio;
using Spadework.Engine.Audio;
using Spadework.Engine.Hosting;

namespace Spadework.Desktop.Tests.Audio;

public sealed class SoundsAskedWhileOpeningTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AudioSource _effects;
    private readonly AudioSource _music;
    private readonly AudioClip _deal = new("deal", new float[22050], 44100);   // half a second
    private readonly AudioClip _throw = new("throw", new float[4410], 44100);  // a tenth
    private readonly AudioClip _loop = new("music", [], 44100);                // made on demand: no samples yet

    public SoundsAskedWhileOpeningTests()
    {
        _effects = _host.Scene.CreateObject("Sound").AddComponent<AudioSource>();
        _music = _host.Scene.CreateObject("Music").AddComponent<AudioSource>();
        _music.Loop = true;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Each_source_plays_its_last_clip_with_its_last_volume_in_the_order_asked_and_a_stop_cancels()
    {
        var asked = new SoundsAskedWhileOpening();
        asked.Ask(_effects, _throw, 1f, now: 0.00);
        asked.Ask(_music, _loop, 0.2f, now: 0.01);
        asked.Ask(_effects, _deal, 0.7f, now: 0.02);
        asked.SetVolume(_effects, 0.5f);
        Assert.True(asked.Waits(_effects));

        var wanted = asked.TakeStillWanted(now: 0.05);
        // The second request on _effects replaced the throw and moved behind the music, since it
        // was made at 0.02 and the music at 0.01. The later SetVolume turned its 0.7 into 0.5.
        Assert.Equal([(_music, _loop, 0.2f), (_effects, _deal, 0.5f)], wanted.Select(a => (a.Source, a.Clip, a.Volume)));
        // Taking the sounds empties the list, so a second call cannot start them twice.
        Assert.Empty(asked.TakeStillWanted(now: 0.05));

        asked.Ask(_effects, _deal, 1f, now: 1);
        asked.Forget(_effects);
        Assert.False(asked.Waits(_effects));
        Assert.Empty(asked.TakeStillWanted(now: 1.01));
    }

    [Theory]
    [InlineData("deal", 0.49, true)]
    [InlineData("deal", 0.51, false)]  // it would already have ended: not heard late
    [InlineData("throw", 0.09, true)]
    [InlineData("throw", 0.2, false)]
    [InlineData("music", 30, true)]    // music starts however late
    public void An_effect_whose_length_has_passed_is_dropped_and_music_is_not(string clip, double waited, bool played)
    {
        var asked = new SoundsAskedWhileOpening();
        var (source, audio) = clip switch { "deal" => (_effects, _deal), "throw" => (_effects, _throw), _ => (_music, _loop) };
        // Starting at 10 shows that the wait is measured from the request, not from zero: a throw
        // of 0.1 s is kept at 10.09 and dropped at 10.2.
        asked.Ask(source, audio, 1f, now: 10);
        Assert.Equal(played, asked.TakeStillWanted(now: 10 + waited).Count == 1);
    }
}
