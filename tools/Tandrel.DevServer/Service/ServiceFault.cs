/*
 * Carries a refusal from the database or a resolver to the caller. As an ExecutionError it can be
 * thrown at any depth below a resolver; the executer then adds its message to the result's errors
 * and the endpoint answers with 400. The constants are the message texts themselves, so changing
 * one changes what clients receive.
 */
using GraphQL;

namespace Tandrel.DevServer.Service;

/// <summary>A refusal the service reports to the caller in "errors[0].message", such as "INVALID_PASSWORD".</summary>
public sealed class ServiceFault(string message) : ExecutionError(message)
{
    public const string EmailNotFound = "EMAIL_NOT_FOUND";
    public const string InvalidPassword = "INVALID_PASSWORD";
    public const string EmailExists = "EMAIL_EXISTS";
    /// <summary>
    /// The minimum named here repeats the length check in ServiceSchema.SignUp; change both
    /// together.
    /// </summary>
    public const string WeakPassword = "WEAK_PASSWORD : Password should be at least 6 characters";
    public const string InvalidEmail = "INVALID_EMAIL";
    public const string Unauthenticated = "UNAUTHENTICATED";
    public const string NotFound = "NOT_FOUND";

    public const string TooManyAttempts =
        "TOO_MANY_ATTEMPTS_TRY_LATER : Access to this account has been temporarily disabled due to many failed login attempts. You can immediately restore it by resetting your password or you can try again later.";
}
