using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("BossBash.Engine.Tests")]
[assembly: InternalsVisibleTo("BossBash.Bench")]
