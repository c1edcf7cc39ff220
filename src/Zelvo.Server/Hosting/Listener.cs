using System.Net;

namespace Zelvo.Server.Hosting;

/// <summary>An "http://host:port" address to listen on (port 0 picks a free port).</summary>
internal readonly record struct Listener(IPAddress Address, int Port)
{
    public static Listener Parse(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp)
            throw new ArgumentException($"not an http address: {url}");
        string host = uri.Host;
        IPAddress address = host switch
        {
            "localhost" => IPAddress.Loopback,
            "0.0.0.0" or "*" or "+" => IPAddress.Any,
            _ => IPAddress.TryParse(host.Trim('[', ']'), out var ip) ? ip : throw new ArgumentException($"not an IP address: {host}"),
        };
        return new Listener(address, uri.Port);
    }
}
