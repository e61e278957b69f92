using System.Text.Json.Serialization;
using RampRider.Host.Plugins;

namespace RampRider.Host;

/// <summary>
/// The JSON shapes the desktop host writes and reads (the headless summary, reports, queues, the sign-in session),
/// made when the game is compiled: the native program cannot make serialisers while it runs. The summary's values
/// are boxed, so each value type it holds is listed too.
/// </summary>
[JsonSerializable(typeof(Dictionary<string, object?>))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(Dictionary<string, long>))]
[JsonSerializable(typeof(Dictionary<string, double>))]
[JsonSerializable(typeof(Dictionary<string, int>))]
[JsonSerializable(typeof(List<DesktopGameServices.PendingReport>))]
[JsonSerializable(typeof(ReportQueue.ReportLine))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(bool))]
internal sealed partial class HostJson : JsonSerializerContext;
