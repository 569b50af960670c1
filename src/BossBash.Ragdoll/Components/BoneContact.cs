using BossBash.Engine.Core;
using BossBash.Engine.Physics;


namespace BossBash.Ragdoll.Components;

/// <summary>On each bone: passes the bone's contacts to the balance behaviour (impulse reports, hit reactions).</summary>
internal sealed class BoneContact : Behaviour
{
    internal BalanceBehaviour? Balance;
    internal int Index;

    protected internal override void OnContactBegin(Contact contact) => Balance?.OnBoneContact(Index, contact);
}
