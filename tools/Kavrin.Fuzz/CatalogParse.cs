using Kavrin.Engine.Logging;

namespace Kavrin.Fuzz;

/// <summary>The shape of the engine's address-catalogue parser, which takes a span and so cannot be a Func.</summary>
internal delegate object CatalogParse(ReadOnlySpan<byte> utf8, string source, List<LogEntry> issues);
