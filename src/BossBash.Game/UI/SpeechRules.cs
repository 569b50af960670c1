namespace BossBash.Game.UI;

/// <summary>What the boss may say, each tied to a moment of the match.</summary>
public enum SpeechCue
{
    None,
    FirstThrow,
    HardHit,
    KnockedDown,
    GotUp,
    LowHealth,
    Fall,
}

/// <summary>What the speech rules read of the boss each frame.</summary>
/// <param name="Dead">Killed (or his health gone).</param>
/// <param name="Balanced">On his feet, as his balance reports it.</param>
/// <param name="Fallen">Gone over the edge of the level.</param>
public readonly record struct SpeechFacts(bool Dead, bool Balanced, bool Fallen, float Health, float MaxHealth, int Launches);

/// <summary>
/// When the boss talks and when a line must stop: a taunt at the first throw, a complaint at a hard hit, a cry when
/// he is knocked down or goes over the edge, a boast when he is up again, a plea when his health runs low. A line
/// ends as soon as its moment has passed (a taunt when he goes down, a boast when he goes down again), and once he
/// is dead every line ends and none follows.
/// </summary>
public sealed class SpeechRules
{
    /// <summary>A hit that takes this share of his full health is a hard one.</summary>
    public float hardHitShare = 0.12f;

    /// <summary>Below this share of his health he pleads, once.</summary>
    public float lowHealthShare = 0.3f;

    private bool _thrown;
    private bool _lowSaid;
    private bool _fallSaid;
    private bool _balanced = true;
    private bool _dead;

    /// <summary>The line on show, as far as these rules know (None once it has been ended).</summary>
    public SpeechCue Showing { get; private set; }

    /// <summary>
    /// One frame: the cue to say now (None for nothing), and in <paramref name="endShown"/> whether the line on show
    /// must end first because its moment has passed.
    /// </summary>
    public SpeechCue Step(in SpeechFacts facts, out bool endShown)
    {
        endShown = false;
        if (_dead)
        {
            return SpeechCue.None;
        }
        if (facts.Dead || facts.Health <= 0f)
        {
            _dead = true;
            endShown = Showing != SpeechCue.None;
            Showing = SpeechCue.None;
            return SpeechCue.None;
        }
        if (facts.Fallen && !_fallSaid)
        {
            _fallSaid = true;
            _balanced = facts.Balanced;
            return Say(SpeechCue.Fall, ref endShown);
        }
        if (facts.Balanced != _balanced)
        {
            _balanced = facts.Balanced;
            if (!facts.Fallen)
            {
                return Say(facts.Balanced ? SpeechCue.GotUp : SpeechCue.KnockedDown, ref endShown);
            }
        }
        if (!_thrown && facts.Launches > 0)
        {
            _thrown = true;
            return Offer(SpeechCue.FirstThrow);
        }
        if (!_lowSaid && facts.MaxHealth > 0f && facts.Health < facts.MaxHealth * lowHealthShare)
        {
            _lowSaid = true;
            return Say(SpeechCue.LowHealth, ref endShown);
        }
        return SpeechCue.None;
    }

    /// <summary>A hit of this impact (the bone's squared speed): a hard one draws a complaint if nothing is said.</summary>
    public SpeechCue Hit(float impact, in SpeechFacts facts)
    {
        if (_dead || facts.Dead || facts.Health <= 0f || facts.MaxHealth <= 0f || impact < facts.MaxHealth * hardHitShare)
        {
            return SpeechCue.None;
        }
        return Offer(SpeechCue.HardHit);
    }

    /// <summary>The bubble ended by itself (its time ran out).</summary>
    public void Ended() => Showing = SpeechCue.None;

    // A moment that changes what is true of him cuts the line on show short.
    private SpeechCue Say(SpeechCue cue, ref bool endShown)
    {
        endShown = Showing != SpeechCue.None;
        Showing = cue;
        return cue;
    }

    // A remark waits its turn: it is said only when nothing else is.
    private SpeechCue Offer(SpeechCue cue)
    {
        if (Showing != SpeechCue.None)
        {
            return SpeechCue.None;
        }
        Showing = cue;
        return cue;
    }
}
