using System.Numerics;
using BossBash.Content.Weapons;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;
using BossBash.Game.UI;

namespace BossBash.Game.Tests.UI;

public sealed class DialogueManagerTests : GameFixture
{
    private static SpeechSprite Line(string name) => new(name, new Texture2D(name, 4, 4), name, Color.Black);

    private DialogueManager Manager(int lines = 3, float time = 1f)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var bubble = new SceneObject("Bubble", canvas.Transform);
        var rect = bubble.AddComponent<RectTransform>();
        var view = bubble.AddComponent(new SpeechBubble { picture = bubble.AddComponent<Image>() });
        var sprites = new SpeechSprite[lines];
        for (var i = 0; i < lines; i++)
        {
            sprites[i] = Line("line" + i);
        }
        return bubble.AddComponent(new DialogueManager { dialogue = rect, sprite = view, dialogues = sprites, time = time });
    }

    [Fact]
    public void A_bubble_grows_stays_and_shrinks_and_a_request_meanwhile_changes_the_picture_but_not_the_timing()
    {
        var d = Manager();
        Frames(1);
        Assert.Equal(0f, d.dialogue!.LocalScale);
        d.ShowFiredDia();
        Assert.True(d.bProcces);
        Assert.Same(d.dialogues[0], d.sprite!.Sprite);
        Seconds(0.5f);
        Assert.Equal(1f, d.dialogue.LocalScale, 3);
        d.ShowRandomDia();
        Assert.Equal(1, d.ShownCount);
        Seconds(0.5f + 2 * Dt);
        Assert.False(d.bProcces);
        Seconds(0.6f);
        Assert.Equal(0f, d.dialogue.LocalScale, 3);
        Assert.Equal(1, d.ShownCount);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.2f)]
    [InlineData(0.45f)]
    public void A_bubble_ended_while_it_still_pops_in_shrinks_away_and_stays_gone(float shownFor)
    {
        // The moment a line belongs to can pass before its pop has finished (a knock-down cue, then the killing blow).
        var d = Manager(time: 3f);
        Frames(1);
        d.ShowDia(1);
        Seconds(shownFor);
        Assert.True(d.dialogue!.LocalScale > 0f);
        d.Hide();
        Assert.False(d.bProcces);
        Seconds(DialogueManager.PopSeconds + 0.1f);
        Assert.Equal(0f, d.dialogue.LocalScale, 3);
        Seconds(3.5f);
        Assert.Equal(0f, d.dialogue.LocalScale, 3);
    }

    [Fact]
    public void A_chosen_line_waits_for_no_one_and_changes_nothing_while_a_bubble_is_up()
    {
        var d = Manager();
        Frames(1);
        d.ShowDia(2);
        Assert.Same(d.dialogues[2], d.sprite!.Sprite);
        d.ShowDia(1);
        Assert.Same(d.dialogues[2], d.sprite.Sprite);
        d.ShowDia(9);
        Assert.Equal(1, d.ShownCount);
    }

    [Fact]
    public void A_list_of_one_picture_always_shows_it_and_an_empty_list_shows_nothing()
    {
        var d = Manager(lines: 1, time: 0.1f);
        Frames(1);
        for (var i = 0; i < 5; i++)
        {
            d.ShowRandomDia();
            Assert.Same(d.dialogues[0], d.sprite!.Sprite);
            Seconds(0.2f);
        }
        var empty = Manager(lines: 0);
        Frames(1);
        empty.ShowRandomDia();
        empty.ShowFiredDia();
        Assert.False(empty.bProcces);
    }

    [Fact]
    public void The_boss_speaks_on_the_first_throw_on_a_hard_hit_and_at_low_health()
    {
        Scenes.MainCamera(new Vector3(0f, 1f, -5f));
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var window = new SceneObject("GameWindow", canvas.Transform).AddComponent<RectTransform>();
        window.Stretch();
        var pawn = BossProbe.Boss(100f);
        var area = Scenes.LaunchArea();
        var shooter = WeaponCatalog.BuildLauncher(new Vector3(0f, 1f, -4.5f), Quaternion.Identity, area);
        var d = BossBash.Content.UI.SpeechBubbles.Build(window.Transform, pawn, shooter);
        BossGame.bCanShoot = true;
        Frames(2);

        Tap(640f, 420f);
        Frames(2);
        Assert.True(d.bProcces);
        Assert.Equal("first-throw", d.sprite!.Sprite!.Name);
        Seconds(3f);

        var boneObject = new SceneObject("Bone");
        boneObject.AddComponent(new Rigidbody { UseGravity = false, IsKinematic = true });
        var bone = boneObject.AddComponent(new CollisionBroadcaster { speed = 40f });
        NotificationsManager.Instance.PostNotification(bone, "OnHit");
        Frames(1);
        Assert.True(d.bProcces);
        Assert.Equal(2, d.ShownCount);
        Seconds(3f);

        pawn.health = 20f;
        Frames(2);
        Assert.Equal("sorry", d.sprite.Sprite!.Name);
        Assert.Equal(3, d.ShownCount);
    }
}
