using System.Net;
using System.Net.Sockets;

namespace Lanesplitter.Tests.Support;

/// <summary>An HTTP listener on a free loopback port.</summary>
public static class LoopbackListener
{
    /// <summary>
    /// Starts a listener on a port the system just called free. HttpListener can't be asked for any free
    /// port itself, so another process on a busy machine may take the port between the look and the start:
    /// then the next free port is tried.
    /// </summary>
    public static (HttpListener listener, string root) Start()
    {
        for (int attempt = 1; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            string root = $"http://127.0.0.1:{port}/";
            var listener = new HttpListener();
            listener.Prefixes.Add(root);
            try
            {
                listener.Start();
                return (listener, root);
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }
    }
}
