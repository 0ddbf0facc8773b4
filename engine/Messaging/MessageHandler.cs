namespace NorvexVR.Engine;

/// <summary>A dispatcher listener.</summary>
public delegate void MessageHandler(IMessage rMessage);

/// <summary>
/// Handles an error thrown by one listener during delivery. Return normally to go on with the other
/// listeners; throw (for example the error itself) to pass it to the sender.
/// </summary>
public delegate void ListenerErrorHandler(IMessage message, MessageHandler listener, Exception error);
