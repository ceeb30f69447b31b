namespace Braidly.RewardService.Http;

/// <summary>A request the service refuses; its message is the short "msg" of the reply.</summary>
public sealed class RequestRejected(string message) : Exception(message);
