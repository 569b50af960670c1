namespace BossBash.Engine;

internal static class AssemblyMarker
{
}
