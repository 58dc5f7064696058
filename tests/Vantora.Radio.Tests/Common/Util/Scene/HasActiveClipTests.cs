/*
 * Checks when BaseHelper.hasActiveClip counts an audio source as active: a missing source or clip
 * gives false, and a clip still at its start needs looping or playback.
 */
using Vantora.Common.Util;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Xunit;

namespace Vantora.Radio.Tests.Common;

public sealed class HasActiveClipTests
{
    public HasActiveClipTests()
    {
        Runtime.Reset();
    }

    [Fact]
    public void NoSourceOrNoClipIsNotActive()
    {
        Assert.False(BaseHelper.hasActiveClip(null));
        var source = new GameObject("s").AddComponent<AudioSource>();
        Assert.False(BaseHelper.hasActiveClip(source));
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void AClipAtItsStartIsActiveWhenLoopingOrPlaying(bool loop, bool play, bool expected)
    {
        var source = new GameObject("s").AddComponent<AudioSource>();
        // Keeps the source from starting by itself; otherwise the row with neither loop nor play
        // could find it playing.
        source.playOnAwake = false;
        source.clip = AudioClip.Create("tone", 44100, 1, 44100, false);
        source.loop = loop;
        if (play)
        {
            source.Play();
        }

        Assert.Equal(expected, BaseHelper.hasActiveClip(source));
        source.Stop();
    }
}
