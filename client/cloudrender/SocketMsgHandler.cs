namespace Cloud_Render;

/// <summary>Takes one received channel message: the complete JSON text.</summary>
public delegate void SocketMsgHandler(string msg);
