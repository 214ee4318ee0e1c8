namespace Tallowick.Messaging
{
    /// <summary>A message handed from one scene to the next: an integer type (0 when queued) and a payload.</summary>
    public class SimpleBroadcast
    {
        public int m_Type;
        public object? m_Data;

        public SimpleBroadcast() { }

        public SimpleBroadcast(int type) { m_Type = type; }

        public SimpleBroadcast(int type, object? data)
        {
            m_Type = type;
            m_Data = data;
        }
    }
}
