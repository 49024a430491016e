namespace Evosaur.Engine;

/// <summary>Wraps an exception thrown by a game callback when the runtime is asked to rethrow them.</summary>
public sealed class CallbackException(Exception inner) : Exception(inner.Message, inner);
