namespace BossBash.Ragdoll.Components;

public enum BalanceState
{
    /// <summary>Standing (or walking, stepping after a push).</summary>
    Balanced,

    /// <summary>Knocked over or dead: support off, muscles weak, playing a fall.</summary>
    Unbalanced,

    /// <summary>Being raised back onto its feet.</summary>
    GettingUp,
}
