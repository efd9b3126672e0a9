using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Mirovale.Engine.Raylib.Tests")]
[assembly: InternalsVisibleTo("Mirovale.Bench")]
