using System.Runtime.CompilerServices;

// the app's tests switch the AR mode and read the placement's inner state the way the facade does
[assembly: InternalsVisibleTo("Kavrin.App.Tests")]
