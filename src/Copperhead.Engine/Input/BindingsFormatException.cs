namespace Copperhead.Engine.Input;

/// <summary>A bindings file that reads as JSON but does not describe bindings; the message says where.</summary>
internal sealed class BindingsFormatException(string message) : Exception(message);
