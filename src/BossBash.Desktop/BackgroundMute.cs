using BossBash.Engine.Audio;

namespace BossBash.Desktop;

/// <summary>
/// Silences the game while its window is in the background, when the player asked for that, and gives back exactly
/// the mute the player had (the M key's choice is theirs, not ours).
/// </summary>
public sealed class BackgroundMute
{
    private bool _muted;
    private bool _playerMute;

    /// <summary>Whether this has muted the game and will unmute it on return.</summary>
    public bool Active => _muted;

    /// <summary>Called once a frame with the window's focus and the player's setting.</summary>
    public void Follow(bool focused, bool wanted)
    {
        bool mute = wanted && !focused;
        if (mute == _muted) return;
        if (mute)
        {
            _playerMute = AudioListener.Mute;
            AudioListener.Mute = true;
        }
        else
        {
            AudioListener.Mute = _playerMute;
        }
        _muted = mute;
    }
}
