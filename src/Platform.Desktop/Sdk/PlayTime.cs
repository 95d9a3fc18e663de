using Engine.Services;
using Host.Sdk;
using Platform.Desktop.Publisher;

namespace Platform.Desktop.Sdk;

/// <summary>The player's play time as the SDK answers carry it: the service's status, message and seconds as texts.</summary>
public sealed record PlayTime(string Status, string Message, string TotalTime, string RemainTime)
{
    /// <summary>No play time known: nobody signed in, or the service out of reach.</summary>
    public static PlayTime None { get; } = new(PublisherStatusCodes.ServiceError, "网络错误", "0", "0");

    /// <summary>Whether the permitted time is used up: play is refused now, or no second of it remains.</summary>
    public bool IsUsedUp => Status != PublisherStatusCodes.Ok || RemainTime == "0";

    /// <summary>Reads the play time off the main thread; an unreachable service reads as a failed answer with no time.</summary>
    public static void Read(PublisherClient client, string token, Action<PlayTime> done) =>
        BackgroundWork.Run(
            () => client.GetPlayTimeAsync(token),
            answer => done(new PlayTime(answer.Status, answer.Message, Seconds(answer.Data?.TotalTime), Seconds(answer.Data?.RemainTime))),
            error =>
            {
                Log.Warning("SDK play-time check could not reach the publisher service: " + error.Message);
                done(None);
            });

    public NBSDKJsonData ToData()
    {
        var data = new NBSDKJsonData();
        data["total_time"] = TotalTime;
        data["remain_time"] = RemainTime;
        return data;
    }

    private static string Seconds(long? seconds) => (seconds ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
