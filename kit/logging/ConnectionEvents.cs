namespace Gearfall.Kit;

/// <summary>What a method taking one of these hears about the connection.</summary>
public enum ConnectionEvents { Connected = 0, Disconnected = 1, Error = 2 }
