/*
 * Brings one voice to its finish in five ways and checks whether the output is told EndVoice or
 * StopVoice. The test starts a one-shot or a loop, runs two frames to see that nothing is freed
 * early, then acts on the case named by the how string. RecordingOutput notes those two calls in
 * order and ignores the rest.
 */
using Popbot.Platform.Audio;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Audio;

/// <summary>
/// A voice that ran to its end by the game's clock is ended, so the device may play out what it
/// still holds of it; one the game takes away early is stopped, so it falls silent at once.
/// </summary>
public class VoiceEndTests
{
    [Theory]
    [InlineData("runs out", "end")]
    [InlineData("source stopped", "stop")]
    [InlineData("source disabled", "stop")]
    [InlineData("object destroyed", "stop")]
    [InlineData("loop played again", "stop")]
    public void A_one_shot_or_loop_that_ran_out_is_ended_and_one_taken_away_is_stopped(string how, string expected)
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        var output = new RecordingOutput();
        world.Audio.Output = output;
        var source = new GameObject(world, "speaker").AddComponent<AudioSource>();
        // 250 samples at 1000 a second last 0.25 s, or 15 frames: well past the two frames below
        // and well within the 60 of the "runs out" case.
        var clip = new AudioClip("clip", 1000, 1, new float[250]);
        // A loop does not run out by itself, so this case needs the main clip, not a one-shot.
        if (how == "loop played again")
        {
            source.Clip = clip;
            source.Loop = true;
            source.Play();
        }
        else
        {
            source.PlayOneShot(clip);
        }
        world.RunFrame(1.0 / 60.0);
        world.RunFrame(1.0 / 60.0);
        Assert.Empty(output.Freed);

        switch (how)
        {
            case "runs out":
                for (int i = 0; i < 60; i++)
                    world.RunFrame(1.0 / 60.0);
                break;
            case "source stopped":
                source.Stop();
                break;
            case "source disabled":
                source.Enabled = false;
                break;
            case "object destroyed":
                world.Destroy(source.GameObject);
                // The destroyed object's voice is looked for after one more frame.
                world.RunFrame(1.0 / 60.0);
                break;
            case "loop played again":
                // Frees the old voice and starts another; StartVoice records nothing, so only the
                // "stop" shows.
                source.Play();
                break;
        }
        // Single also fails on no entry or on two, so a voice must be freed exactly once.
        Assert.Equal(expected, Assert.Single(output.Freed));
    }

    private sealed class RecordingOutput : IAudioOutput
    {
        public List<string> Freed { get; } = new();

        public bool IsAudible => true;

        public void StartVoice(int voice, AudioClip clip, float volume, float pitch, float pan, bool loop, bool oneShot)
        {
        }

        public void StopVoice(int voice) => Freed.Add("stop");

        public void EndVoice(int voice) => Freed.Add("end");

        public void PauseVoice(int voice)
        {
        }

        public void ResumeVoice(int voice)
        {
        }

        public void SetVoiceVolume(int voice, float volume)
        {
        }

        public void SetVoicePitch(int voice, float pitch)
        {
        }

        public void SetVoicePan(int voice, float pan)
        {
        }
    }
}
