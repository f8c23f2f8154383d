using Skedra.Server.Api;

namespace Skedra.Server.Accounts;

/// <summary>
/// Puts the session's user on the request, or answers 401. Only a missing, unknown or expired bearer
/// token gets 401: the client signs the player out on it.
/// </summary>
public sealed class SessionFilter(SessionStore sessions) : IEndpointFilter
{
    const string UserKey = "skedra.user_id";

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var header = context.HttpContext.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        var userId = header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)
            ? await sessions.FindUserAsync(header[scheme.Length..].Trim())
            : null;
        if (userId == null) return ApiEnvelope.Status(StatusCodes.Status401Unauthorized, Errors.Unauthorized);
        context.HttpContext.Items[UserKey] = userId;
        return await next(context);
    }

    public static string UserOf(HttpContext context) => (string)context.Items[UserKey]!;
}
