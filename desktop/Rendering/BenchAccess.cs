using System.Runtime.CompilerServices;

// The draw benchmark runs this renderer next to a bare raylib loop in one window.
[assembly: InternalsVisibleTo("Defuse.Bench")]
