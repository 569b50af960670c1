namespace BossBash.Ragdoll.Components;

/// <summary>
/// A medium blow's dip: down on one knee quickly, a moment there, then back up. One dip per blow; the rest of
/// the same throw, and the knee meeting the floor, do not start another.
/// </summary>
internal sealed class KneelTracker
{
    private const float DownTime = 0.15f;
    private float _age = -1f;

    /// <summary>0..1: how far down on the knee (0 when not kneeling).</summary>
    public float Amount { get; private set; }

    public bool Active => _age >= 0f;

    public void Stop()
    {
        _age = -1f;
        Amount = 0f;
    }

    /// <summary>Advances the dip; <paramref name="shock"/> is this step's push, <paramref name="pushed"/> the recent pushes.</summary>
    public void Update(float dt, float shock, float pushed, BalanceSettings s)
    {
        if (_age < 0f && shock >= s.kneelImpulse * 0.5f && pushed >= s.kneelImpulse && pushed < s.knockImpulse)
        {
            _age = 0f;
        }
        if (_age < 0f)
        {
            Amount = 0f;
            return;
        }
        _age += dt;
        float k;
        if (_age < DownTime)
        {
            k = _age / DownTime;
        }
        else if (_age < DownTime + s.kneelHold)
        {
            k = 1f;
        }
        else
        {
            k = 1f - (_age - DownTime - s.kneelHold) / MathF.Max(0.01f, s.kneelRise);
        }
        k = Math.Clamp(k, 0f, 1f);
        Amount = k * k * (3f - 2f * k);
        if (_age >= DownTime + s.kneelHold + s.kneelRise)
        {
            Stop();
        }
    }
}
