using System.Runtime.CompilerServices;

// The socket tests feed received chunks straight into the client's parser and look at its buffers.
[assembly: InternalsVisibleTo("Braidly.Game.Tests")]
