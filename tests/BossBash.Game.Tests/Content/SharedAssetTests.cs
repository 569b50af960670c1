/*
 * Checks that the texture and sound caches hand out the same instance when asked twice, without
 * repeating the work.
 */
using BossBash.Content.Audio;
using BossBash.Content.Textures;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Rendering;
using BossBash.Game.Tests.Support;

namespace BossBash.Game.Tests.Content;

/// <summary>What every build of a level shares, made once per process: a restart must not draw or look it up again.</summary>
public sealed class SharedAssetTests : GameFixture
{
    [Fact]
    public void A_procedural_picture_is_drawn_once_and_the_same_texture_serves_every_later_build()
    {
        var calls = 0;
        Color Shader(float u, float v)
        {
            calls++;
            return new Color(u, v, 0f, 1f);
        }
        // The cache outlives a single test, so a fresh name makes sure that the first call really
        // draws.
        var name = "test-picture-" + Guid.NewGuid().ToString("N");
        var first = TextureFactory.Cached(name, 4, 2, Shader, repeat: false);
        var again = TextureFactory.Cached(name, 4, 2, Shader, repeat: false);

        Assert.Same(first, again);
        // Four by two pixels take one shader call each, 8 in all; the second request must add
        // none.
        Assert.Equal(8, calls);
        Assert.False(first.Repeat);
        Assert.True(TextureFactory.Cached(name + "-tiled", 2, 2, Shader).Repeat);
    }

    [Theory]
    [InlineData("impact_wood")]
    [InlineData("impact_metal_")]
    [InlineData("no_such_family")]
    public void A_sound_family_is_found_once_and_shared_by_every_weapon_that_asks(string prefix)
    {
        var first = GameAudio.Family(prefix);
        // Clears whatever the first lookup logged, so the zero below speaks for the second one
        // only. Even the unknown family must yield a list that is not empty.
        Log.ResetCounters();
        var again = GameAudio.Family(prefix);
        Assert.Same(first, again);
        Assert.NotEmpty(again);
        Assert.Equal(0, Log.ErrorCount);
    }
}
