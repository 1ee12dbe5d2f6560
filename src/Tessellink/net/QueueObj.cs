namespace Tessellink.Net;

public partial class Net_ST
{
    /// <summary>One request and, once answered, its reply.</summary>
    public sealed class QueueObj
    {
        public enum ERR_TYPE
        {
            NONE = 0,
            /// <summary>An error line, a failed check value, no reply in time, or a request lost with its connection.</summary>
            ERR = 1,
            /// <summary>A message line.</summary>
            MSG = 2,
        }

        public ERR_TYPE IsError;
        public EventReceiver? m_sender;
        /// <summary>The request's type; the reply's type once answered.</summary>
        public int m_netType;
        public string m_msg_send = "";
        public MSG_paser? m_msg_receive;
        /// <summary>The login sent again after a reconnect, which no screen asked for.</summary>
        internal bool IsLoginReplay;
        /// <summary>The request has gone out on a connection at least once.</summary>
        internal bool WasSent;

        public QueueObj() { }

        public QueueObj(EventReceiver? sender, int type, string text)
        {
            Init(sender, type, text);
        }

        public QueueObj Init(EventReceiver? sender, int type, string text)
        {
            IsError = ERR_TYPE.NONE;
            m_sender = sender;
            m_netType = type;
            m_msg_send = text ?? "";
            m_msg_receive = null;
            IsLoginReplay = false;
            WasSent = false;
            return this;
        }

        /// <summary>Copies the five fields of <paramref name="ori"/>; the parser is shared, not copied.</summary>
        public void DeepCopy(QueueObj ori)
        {
            IsError = ori.IsError;
            m_sender = ori.m_sender;
            m_netType = ori.m_netType;
            m_msg_send = ori.m_msg_send;
            m_msg_receive = ori.m_msg_receive;
        }

        public bool IsDone => m_msg_receive != null;
    }
}
