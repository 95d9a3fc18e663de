namespace DevStack.Publisher.Http;

// Bodies as the client sends them; members may be missing, so all are nullable and checked by the endpoints.

internal sealed record CredentialsRequest(string? Name, string? Password);

internal sealed record GuestRequest(string? DeviceId);

internal sealed record TokenRequest(string? Token);

internal sealed record RealNameRequest(string? Name, string? IdentityNumber);

internal sealed record PaymentCheckRequest(decimal? Amount);

internal sealed record OrderRequest(string? GameOrderId, string? ProductId, decimal? Amount);
