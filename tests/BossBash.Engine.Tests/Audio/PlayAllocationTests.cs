/*
 * Measures the bytes allocated on the current thread while eight sources play one-shots over and
 * over, then checks the warnings of refused plays. It builds its own engine instead of using
 * AudioFixture, with a device that keeps no history, since a growing list of played voices would
 * itself allocate. The log sink is added only after the measurement.
 */
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Testing;

namespace BossBash.Engine.Tests.Audio;

/// <summary>A pile of weapons plays a one-shot per impact: a play that goes ahead must cost nothing.</summary>
[Collection(AllocationCounts.Name)]
public sealed class PlayAllocationTests
{
    [Fact]
    public void One_shots_that_play_allocate_nothing_and_only_a_refused_play_builds_its_warning()
    {
        using var engine = new EngineLoop();
        engine.Audio.Device = new NullAudioDevice { KeepHistory = false };
        var clip = new AudioClip("knock_1", new float[50], 1, 1000);
        var sources = new List<AudioSource>();
        for (var i = 0; i < 8; i++)
        {
            var source = new SceneObject("Brick" + i).AddComponent<AudioSource>();
            source.PlayOnStart = false;
            source.PitchVariation = 0.06f;
            source.VolumeVariation = 0.12f;
            sources.Add(source);
        }
        void Plays()
        {
            foreach (var s in sources)
            {
                s.PlayOneShot(clip, 0.7f);
            }
            engine.RunFrames(4, 1f / 60f);
        }
        // Warms up first, so that one-time allocations fall before the counter is read.
        Plays();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            Plays();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Zero bytes would prove nothing if the plays had been dropped, so more than 200 voices
        // must have started.
        Assert.True(engine.Audio.VoicesStarted > 8 * 50 / 2, "the plays went ahead (within the family's voice limit)");

        // A refused play still says why, once.
        var capture = new CaptureLogSink();
        using (Log.AddScopedSink(capture))
        {
            sources[0].PlayOneShot(null);
            sources[0].PlayOneShot(null);
            sources[1].PlayOneShot(AudioClip.Empty("hollow"));
        }
        Assert.Equal(1, capture.Count("No clip to play for audio source on 'Brick0'"));
        Assert.Equal(1, capture.Count("Clip 'hollow' has no samples; nothing played for audio source on 'Brick1'"));
    }
}
