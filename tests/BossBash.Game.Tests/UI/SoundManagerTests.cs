using BossBash.Engine.Audio;
using BossBash.Game.Tests.Support;
using BossBash.Game.UI;


namespace BossBash.Game.Tests.UI;

public sealed class SoundManagerTests : GameFixture
{
    private readonly WindowRig _rig;

    public SoundManagerTests()
    {
        _rig = new WindowRig();
    }

    [Fact]
    public void A_later_fade_wins_even_when_it_starts_in_the_middle_of_an_earlier_one()
    {
        _rig.Sound.SetMusicSound(-80f);
        Seconds(0.25f);
        var halfway = _rig.Param("MusicV");
        Assert.InRange(halfway, -79f, -1f);
        _rig.Sound.SetMusicSound(0f);
        Seconds(0.25f);
        Assert.NotEqual(0f, _rig.Param("MusicV"));
        Seconds(0.5f);
        Assert.Equal(0f, _rig.Param("MusicV"));
    }

    [Fact]
    public void The_fade_takes_half_a_second()
    {
        _rig.Sound.SetOutDoorSound(-40f);
        Seconds(0.5f - Dt);
        Assert.NotEqual(-40f, _rig.Param("OutdoorV"));
        Frames(1);
        Assert.Equal(-40f, _rig.Param("OutdoorV"));
    }

    [Fact]
    public void A_level_after_a_muting_transition_has_full_master_volume_once_its_sound_manager_starts()
    {
        AudioListener.Volume = 0f;
        Frames(1);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Same(_rig.Sound, SoundManager.Instance);
    }
}
