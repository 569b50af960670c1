namespace BossBash.Engine;

/// <summary>Base of every collision shape. (Skeleton: the Jitter2 bridge fills this in.)</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
