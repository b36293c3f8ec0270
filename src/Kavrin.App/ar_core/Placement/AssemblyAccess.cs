using System.Runtime.CompilerServices;

// the app's tests switch the AR mode and read the placement's inner state the way the facade does
[assembly: InternalsVisibleTo("Kavrin.App.Tests")]

// the shared fixtures start each app with a fresh catalogue and AR mode, as the tests do
[assembly: InternalsVisibleTo("Kavrin.TestKit")]

// the benchmarks time the catalogue's append as the fetch handler runs it
[assembly: InternalsVisibleTo("Kavrin.Bench")]
