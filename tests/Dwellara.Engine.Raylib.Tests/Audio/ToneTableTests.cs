/*
 * Checks which sound names get a generated tone, and that the samples rendered from one keep to
 * its length and loudness. The name cases only ask ToneTable.For for a result; the sample test
 * passes that result on to ToneTable.Samples.
 */
using System;
using System.Linq;
using Dwellara.Engine.Raylib.Audio;
using Xunit;

namespace Dwellara.Engine.Raylib.Tests.Audio;

public sealed class ToneTableTests
{
    [Theory]
    [InlineData("ui_click", true)]
    [InlineData("ButtonPress", true)]
    [InlineData("coin_collect", true)]
    [InlineData("PromotionJingle", true)]
    [InlineData("purchase_error", true)]
    [InlineData("house_door_open", true)]
    [InlineData("house_door_close", true)]
    [InlineData("music_theme", false)]
    [InlineData("ambience_garden", false)]
    public void For_GivesATone_OnlyToTheNamedKindsOfSound(string name, bool sounds) =>
        Assert.Equal(sounds, ToneTable.For(name) is not null);

    [Fact]
    public void Samples_LastTheTone_StayWithinItsLoudness_AndFadeInAndOut()
    {
        var tone = ToneTable.For("coin")!.Value;

        var samples = ToneTable.Samples(tone);

        Assert.Equal((int)(tone.Seconds * ToneTable.SampleRate), samples.Length);
        // Each sample is widened to int first, because Math.Abs on the short -32768 would throw.
        var peak = samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, (int)(tone.Loudness * short.MaxValue * 0.9f), (int)Math.Ceiling(tone.Loudness * short.MaxValue));
        // At most 200 of 32767: a tone starting or ending far from zero would be heard as a click.
        Assert.InRange(Math.Abs((int)samples[0]), 0, 200);
        Assert.InRange(Math.Abs((int)samples[^1]), 0, 200);
    }
}
