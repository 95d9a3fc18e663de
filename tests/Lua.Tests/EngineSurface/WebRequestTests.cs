/*
 * Sends a request from Lua to a loopback server and checks what the callback receives. The
 * callback stores its findings in the global result, which the test polls while stepping frames.
 */
using System.Text;
using TestSupport;

namespace Lua.Tests.EngineSurface;

/// <summary>A web request sent from Lua completes through a Lua callback on the main thread.</summary>
public sealed class WebRequestTests
{
    [Fact]
    public void TheCompletionCallbackGetsTheResponseTextCodeAndHeaders()
    {
        using var server = new LoopbackHttpServer();
        server.Map("/greeting", context =>
        {
            // Echoes the path, so the header proves which address was requested.
            context.Response.Headers["X-Echo"] = context.Request.Url!.AbsolutePath;
            return LoopbackHttpServer.Respond(context, 200, Encoding.UTF8.GetBytes("hello from the host"), "text/plain; charset=utf-8");
        });
        using var host = new LuaHost();
        host.Run("""
            function fetch(url)
                WebRequest.Get(url .. 'greeting'):Send(function(r)
                    result = table.concat({ r.ResponseCode, r.Text, r:GetResponseHeader('X-Echo'), r.ResponseHeaders['X-Echo'] }, '|')
                end)
            end
            """);
        host.Server.Call("fetch", server.Url("/"));

        // The answer comes over a real socket, so simulated frames alone can't bound the wait:
        // frames are stepped until result is set, for at most ten seconds.
        Assert.True(host.Runner.StepUntilWithWallClock(() => host.Run("return result") is not null, TimeSpan.FromSeconds(10)));
        // The header appears twice because the script reads it by method and by indexer.
        Assert.Equal("200|hello from the host|/greeting|/greeting", host.Run("return result"));
    }
}
