/*
 * Covers the path from a level in decibels to the gain a sound is played with. Decibels.ToGain
 * converts a single level; AudioMixer keeps a level per group, sets it through exposed parameter
 * names and multiplies the gains of a group and its parents. Bad names and values must leave the
 * stored levels as they were.
 */
using Murvellon.Engine.Audio;

namespace Murvellon.Engine.Tests.Audio
{
    public sealed class DecibelsTests
    {
        /// <summary>
        /// The rows at -79.9 and -80 stand on both sides of the cut to silence. The last row shows
        /// the upper limit: 40 dB would be a gain of 100, but it is held at 10, the gain of 20 dB.
        /// </summary>
        [Theory]
        [InlineData(0f, 1f)]
        [InlineData(-6.0206f, 0.5f)]
        [InlineData(-20f, 0.1f)]
        [InlineData(-40f, 0.01f)]
        [InlineData(-79.9f, 0.000101158f)]
        [InlineData(-80f, 0f)]
        [InlineData(-120f, 0f)]
        [InlineData(float.NegativeInfinity, 0f)]
        [InlineData(float.NaN, 0f)]
        [InlineData(6.0206f, 2f)]
        [InlineData(40f, 10f)]
        public void Gain_is_ten_to_the_level_over_twenty_and_silent_from_minus_eighty(float decibels, float gain)
        {
            Assert.Equal(gain, Decibels.ToGain(decibels), 4);
        }

        [Fact]
        public void Exposed_parameters_set_their_groups_and_reach_the_gain_through_the_parents()
        {
            var mixer = new AudioMixer();
            var music = mixer.AddGroup("Music");
            var effects = mixer.AddGroup("FX");
            mixer.Expose("MusicVolume", music);
            mixer.Expose("FXVolume", effects);

            Assert.True(mixer.SetFloat("MusicVolume", -80f));
            Assert.True(mixer.SetFloat("FXVolume", -20f));
            // The master is changed after its groups, and their gains must still follow: FX
            // becomes 0.1 * 0.5 = 0.05, while Music stays at exactly 0.
            mixer.Master.VolumeDecibels = -6.0206f;

            Assert.Equal(0f, music.Gain);
            Assert.Equal(0.05f, effects.Gain, 4);
            Assert.True(mixer.GetFloat("MusicVolume", out var level));
            Assert.Equal(-80f, level);
        }

        [Theory]
        [InlineData(-200f, -80f)]
        [InlineData(35f, 20f)]
        [InlineData(-3.5f, -3.5f)]
        public void Levels_are_held_within_the_mixer_range(float given, float kept)
        {
            var mixer = new AudioMixer();
            mixer.Expose("FXVolume", mixer.AddGroup("FX"));

            // The level is limited when it is stored, so GetFloat returns the limited value and
            // not the one given.
            mixer.SetFloat("FXVolume", given);

            mixer.GetFloat("FXVolume", out var level);
            Assert.Equal(kept, level);
        }

        [Fact]
        public void An_unknown_parameter_or_a_value_that_is_not_a_number_changes_nothing_and_is_logged()
        {
            using var log = RecordingLog.Installed();
            var mixer = new AudioMixer();
            mixer.Expose("MusicVolume", mixer.AddGroup("Music"));
            mixer.SetFloat("MusicVolume", -10f);

            Assert.False(mixer.SetFloat("MusicVolum", 0f));
            Assert.False(mixer.SetFloat("MusicVolume", float.NaN));
            Assert.False(mixer.GetFloat("MusicVolum", out _));

            mixer.GetFloat("MusicVolume", out var level);
            Assert.Equal(-10f, level);
            // The first line must name the misspelt parameter; the closing quote in the search
            // text keeps MusicVolume from matching.
            Assert.Equal(2, log.Lines.Count);
            Assert.Contains("MusicVolum'", log.Lines[0]);
        }
    }
}
