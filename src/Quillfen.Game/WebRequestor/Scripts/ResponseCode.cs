namespace pallwick.WebRequestor;

/// <summary>HTTP status codes that callers compare a <see cref="ResponseCallback"/>'s code with.</summary>
public static class ResponseCode
{
    public const long OK = 200;
    public const long CREATED = 201;
    public const long ACCEPTED = 202;
    public const long BAD_REQUEST = 400;
    public const long UNAUTHORIZED = 401;
    public const long PAYMENT_REQUIRED = 402;
    public const long FORBIDDEN = 403;
    public const long PAGE_NOT_FOUND = 404;
    public const long METHOD_NOT_ALLOWED = 405;
    public const long NOT_ACCEPTABLE = 406;
    public const long REQUEST_TIMEOUT = 408;
    public const long CONFLICT = 409;

    /// <summary>The game server's own code for an expired token; not a standard HTTP status.</summary>
    public const long TOKEN_EXPIRED = 419;
    public const long SERVER_ERROR = 500;
    public const long NOT_IMPLEMENTED = 501;
    public const long BAD_GATEWAY = 502;
    public const long SERVICE_UNAVAILABLE = 503;
}
