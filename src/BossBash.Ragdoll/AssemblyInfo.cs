namespace BossBash.Ragdoll;

internal static class AssemblyMarker
{
}
