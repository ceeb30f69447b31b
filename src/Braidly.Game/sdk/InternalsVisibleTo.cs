[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Braidly.Game.Tests")]
