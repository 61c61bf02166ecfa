namespace TarnixSDK;

/// <summary>Receives one SDK event: its name and its payload as JSON text.</summary>
public delegate void SdkEventHandler(string @event, string payloadJson);
