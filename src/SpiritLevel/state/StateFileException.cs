namespace SpiritLevel.State;

/// <summary>A state file holds a valid stream, but not the graph of the expected record.</summary>
internal sealed class StateFileException(string message) : Exception(message);
