/*
 * Carries a derived password hash together with the salt and iteration count needed to derive it
 * again.
 */
namespace DevStack.Publisher.Accounts;

internal sealed record PasswordHash(byte[] Hash, byte[] Salt, int Iterations);
