using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("BossBash.Ragdoll.Tests")]
