namespace BossBash.Content;

internal static class AssemblyMarker
{
}
