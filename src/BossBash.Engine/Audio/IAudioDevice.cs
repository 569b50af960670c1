namespace BossBash.Engine.Audio;

/// <summary>
/// What plays the sound: Raylib in the desktop host, a recording null device in tests and headless runs.
/// Voices are small integer handles; 0 means nothing plays. Gains are linear 0..1 and already include the
/// source volume, mixer groups, master volume and distance; pan is -1 (left) .. 1 (right).
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts a voice over whatever plays; returns its handle, or 0 when nothing could play.</summary>
    int Play(AudioClip clip, float gain, float pan, float pitch, bool loop, string sourceName);

    void SetVoice(int voice, float gain, float pan, float pitch);

    /// <summary>Pauses or resumes one voice; a paused voice still counts as playing.</summary>
    void SetPaused(int voice, bool paused);

    /// <summary>True from start until it ends (non-looping) or is stopped.</summary>
    bool IsPlaying(int voice);

    void Stop(int voice);

    /// <summary>Once a frame, after the voices were updated.</summary>
    void Update(float unscaledDelta);
}
