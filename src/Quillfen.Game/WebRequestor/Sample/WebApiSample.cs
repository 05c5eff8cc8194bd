namespace pallwick.WebRequestor;

/// <summary>Holds the dashboard request record of the samples.</summary>
public static class WebApiSample
{
    /// <summary>The dashboard's query as a record; the dashboard request builds its query map itself.</summary>
    [Serializable]
    public class DashBoardReq
    {
        public string academy = "1";
    }
}
