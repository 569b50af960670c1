using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("BossBash.Engine.Tests")]
