
namespace BossBash.Bench;

/// <summary>
/// Plays nothing and remembers nothing: voices live in a fixed table until their clip's length has passed.
/// The tests' recording device keeps every voice ever played, which a long busy run would measure instead of the game.
/// </summary>
internal sealed class SilentAudioDevice : IAudioDevice
{
    private const int Capacity = 1024;

    private readonly Voice[] _voices = new Voice[Capacity];
    private int _generation;
    private int _cursor;

    private struct Voice
    {
        public int Handle;
        public float Left;
        public float Pitch;
        public bool Loop;
        public bool Paused;
    }

    public int Play(AudioClip clip, float gain, float pan, float pitch, bool loop, string sourceName)
    {
        for (var i = 0; i < Capacity; i++)
        {
            var slot = (_cursor + i) % Capacity;
            if (_voices[slot].Handle != 0)
            {
                continue;
            }
            _cursor = slot + 1;
            _generation++;
            var handle = (_generation % 1_000_000 + 1) * Capacity + slot;
            _voices[slot] = new Voice { Handle = handle, Left = clip.Length, Pitch = pitch, Loop = loop };
            return handle;
        }
        return 0;
    }

    public void SetVoice(int voice, float gain, float pan, float pitch)
    {
        if (Find(voice) is var slot and >= 0)
        {
            _voices[slot].Pitch = pitch;
        }
    }

    public void SetPaused(int voice, bool paused)
    {
        if (Find(voice) is var slot and >= 0)
        {
            _voices[slot].Paused = paused;
        }
    }

    public bool IsPlaying(int voice) => Find(voice) >= 0;

    public void Stop(int voice)
    {
        if (Find(voice) is var slot and >= 0)
        {
            _voices[slot].Handle = 0;
        }
    }

    public void Update(float unscaledDelta)
    {
        for (var i = 0; i < Capacity; i++)
        {
            ref var v = ref _voices[i];
            if (v.Handle == 0 || v.Paused || v.Loop)
            {
                continue;
            }
            v.Left -= unscaledDelta * v.Pitch;
            if (v.Left <= 0f)
            {
                v.Handle = 0;
            }
        }
    }

    private int Find(int voice)
    {
        if (voice <= 0)
        {
            return -1;
        }
        var slot = voice % Capacity;
        return _voices[slot].Handle == voice ? slot : -1;
    }
}
