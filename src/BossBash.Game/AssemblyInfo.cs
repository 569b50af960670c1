namespace BossBash.Game;

internal static class AssemblyMarker
{
}
