namespace Kavrin.Publish;

/// <summary>Why a content folder cannot be published, in words for the command line.</summary>
public sealed class PublishException(string message) : Exception(message);
