using System.Runtime.CompilerServices;

// Jitter2 stays behind the engine: only the ragdoll package (which builds joints on the bodies), the tests and the
// bench reach the physics library's objects; game and content code cannot.
[assembly: InternalsVisibleTo("BossBash.Ragdoll")]
[assembly: InternalsVisibleTo("BossBash.Engine.Tests")]
[assembly: InternalsVisibleTo("BossBash.Ragdoll.Tests")]
[assembly: InternalsVisibleTo("BossBash.Bench")]
