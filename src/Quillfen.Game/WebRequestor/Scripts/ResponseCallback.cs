namespace pallwick.WebRequestor;

/// <summary>
/// Completion of a request: the HTTP status code (0 when no response arrived) and the body
/// trimmed of white space at both ends (empty when there was none). Runs once, on the main
/// thread, in a frame after the call that started the request.
/// </summary>
public delegate void ResponseCallback(long responseCode, string result);
