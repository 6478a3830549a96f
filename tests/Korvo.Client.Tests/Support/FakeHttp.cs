/*
 * Stands in for the network beneath an HttpClient: each request URL is stored under a lock, then
 * the test's function supplies the status and body synchronously, without a connection.
 */
using System.Net;

namespace Korvo.Client.Tests.Support;

/// <summary>Answers HTTP requests from a function and records their URLs.</summary>
public sealed class FakeHttp(Func<Uri, (HttpStatusCode Status, string Body)> answer) : HttpMessageHandler
{
    private readonly List<string> _urls = [];

    public IReadOnlyList<string> Urls
    {
        get
        {
            lock (_urls)
            {
                // Returns a copy, so a test can enumerate it while another thread sends.
                return [.. _urls];
            }
        }
    }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        lock (_urls)
        {
            _urls.Add(request.RequestUri!.ToString());
        }

        var (status, body) = answer(request.RequestUri!);
        return Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body) });
    }
}
