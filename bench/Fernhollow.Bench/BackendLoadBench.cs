/*
 * Starts a local backend on a fresh temporary folder, drives it over HTTP with concurrent client
 * loops, and turns their counters into a printed report and an exit code. RunAsync owns the
 * server, the shared HttpClient and the cipher. Each ClientAsync keeps its own token, lists and
 * counters and sends one request at a time, so these need no lock; RunAsync adds them up after
 * every client has returned. After the timed loop a client reads its data back and compares it
 * with the last uploads the server acknowledged.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Fernhollow.LocalBackend;

namespace Fernhollow.Bench;

/// <summary>
/// Load on the local backend: N clients (default 50) for S seconds (default 20), each validating its device and then
/// sending a mix of uploads (map, plot, house) and downloads (maps, plots, houses), with a fresh validation now and
/// then (token rotation: right after each one, the retired token is tried once and must be refused). Reports requests
/// per second, latency percentiles, errors, retired tokens accepted, the database's integrity check, and whether each
/// client's last acknowledged map and house uploads are what the server hands back at the end.
/// By default every client sends its next request as soon as the last one is answered (the server's top speed, where
/// latency is mostly queueing). With <c>--rate R</c> the clients together offer R requests per second on a fixed
/// schedule (a client that falls behind sends at once).
/// </summary>
public sealed class BackendLoadBench : ICustomRun
{
    public string Name => "backend-load";

    public string Description => "local backend under 50 concurrent clients: req/s, p99, errors, integrity";

    public int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(string[] args)
    {
        var clients = IntArg(args, "--clients", 50);
        var seconds = IntArg(args, "--seconds", 20);
        var rate = IntArg(args, "--rate", 0);
        // A new folder for each run, so the database starts without data from earlier runs.
        var folder = Path.Combine(Path.GetTempPath(), "fh-backend-load", Guid.NewGuid().ToString("N"));
        await using var server = await LocalServer.StartAsync(new LocalServerOptions { Port = 0, DataFolder = folder });
        // A client has at most one request under way, so twice the client count leaves the
        // connection limit out of the measurement. The clients share this handler, and with
        // cookies off they share no session state through it.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2, UseCookies = false })
        {
            // A timeout surfaces as TaskCanceledException, which Send counts as an error.
            Timeout = TimeSpan.FromSeconds(30),
        };
        var cipher = new BackendCipher(LocalServerOptions.DefaultAesKey, LocalServerOptions.DefaultAesIv);
        Console.WriteLine($"backend-load: {clients} clients {(rate > 0 ? $"offering {rate} req/s" : "at full speed")} for {seconds} s (after {WarmUp.TotalSeconds:F0} s warm-up) against {server.BaseUrl}, "
            + $"{Environment.ProcessorCount} cores, load average {LoadAverage()}");

        // Two seconds of warm-up (start-up, code compilation, connections) are not measured.
        var measureFrom = DateTime.UtcNow + WarmUp;
        var stop = measureFrom + TimeSpan.FromSeconds(seconds);
        // Each client gets an equal share of the offered rate: 50 clients at 1000 requests per
        // second wait 0.05 s between planned sends. Zero means unpaced.
        var results = await Task.WhenAll(Enumerable.Range(0, clients).Select(i => ClientAsync(i, server.BaseUrl, http, cipher, measureFrom, stop,
            rate > 0 ? TimeSpan.FromSeconds((double)clients / rate) : TimeSpan.Zero)));
        var elapsed = TimeSpan.FromSeconds(seconds);

        var latencies = results.SelectMany(r => r.Latencies).ToArray();
        // P and the printed maximum index into this array by rank, so it must be sorted first.
        Array.Sort(latencies);
        var errors = results.Sum(r => r.Errors);
        var staleAccepted = results.Sum(r => r.StaleAccepted);
        var rotations = results.Sum(r => r.Rotations);
        var lastWrites = results.Sum(r => r.LastWrites);
        var lastWritesPresent = results.Sum(r => r.LastWritesPresent);
        var integrity = server.CheckDatabaseIntegrity();
        var rps = latencies.Length / elapsed.TotalSeconds;
        // Picks the value at a rank without interpolating: with 1000 latencies, P(0.99) reads
        // index 990. The Min keeps q = 1 inside the array, and an empty run gives 0.
        double P(double q) => latencies.Length == 0 ? 0 : latencies[Math.Min(latencies.Length - 1, (int)(q * latencies.Length))];
        Console.WriteLine($"requests      {latencies.Length}");
        Console.WriteLine($"req/s         {rps:F0}");
        Console.WriteLine($"latency ms    p50 {P(0.50):F2}  p90 {P(0.90):F2}  p99 {P(0.99):F2}  max {(latencies.Length == 0 ? 0 : latencies[^1]):F2}");
        foreach (var kind in results.SelectMany(r => r.Samples).GroupBy(k => k.Kind).OrderBy(g => g.Key))
        {
            // A group has at least one sample, so the indexing below needs no check for an empty
            // array.
            var ms = kind.Select(k => k.Ms).Order().ToArray();
            Console.WriteLine($"  {kind.Key,-12} {ms.Length,8}  p50 {ms[ms.Length / 2]:F2}  p99 {ms[Math.Min(ms.Length - 1, (int)(0.99 * ms.Length))]:F2} ms");
        }
        Console.WriteLine($"errors        {errors}");
        Console.WriteLine($"rotations     {rotations} (retired tokens accepted afterwards: {staleAccepted})");
        Console.WriteLine($"last writes   {lastWritesPresent} of {lastWrites} present at the end");
        Console.WriteLine($"integrity     {integrity}");
        Console.WriteLine($"database      {new FileInfo(server.DatabasePath).Length / 1024} KB");
        // The throughput bar follows the offered rate up to a ceiling of 2000: --rate 500 needs
        // more than 475 requests per second, while --rate 3000 or an unpaced run needs more than
        // 2000. One error, accepted retired token or missing last write is enough to fail the run.
        var ok = errors == 0 && staleAccepted == 0 && lastWritesPresent == lastWrites && integrity == "ok"
            && rps > Math.Min(2000, rate > 0 ? rate * 0.95 : 2000) && P(0.99) < 20;
        Console.WriteLine(ok
            ? "PASS (over 2,000 req/s, p99 under 20 ms, no errors, no retired token accepted, every last write present, database intact)"
            : "FAIL");
        // Shut down here, ahead of the await using, so that the server is done with its files
        // before the folder is deleted. The await using disposes it again on return, so
        // DisposeAsync has to tolerate a second call.
        await server.DisposeAsync();
        try
        {
            // An IOException here leaves the temporary folder behind but does not change the
            // verdict.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }

        return ok ? 0 : 1;
    }

    /// <summary>
    /// Comes on top of the requested time: with --seconds 20 the clients send for 22 s.
    /// </summary>
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(2);

    /// <summary>
    /// LastWrites is how many uploads a client expects to read back: at most one map and one entry
    /// for each of 12 houses, so 13. LastWritesPresent is how many of them it found.
    /// </summary>
    private sealed record ClientResult(List<double> Latencies, int Errors, List<(string Kind, double Ms)> Samples,
        int Rotations, int StaleAccepted, int LastWrites, int LastWritesPresent);

    private static async Task<ClientResult> ClientAsync(int index, string baseUrl, HttpClient http, BackendCipher cipher, DateTime measureFrom, DateTime stop, TimeSpan interval)
    {
        // Capacity is reserved up front so that growing the lists does not disturb the timings
        // until 100,000 entries.
        var latencies = new List<double>(100_000);
        var samples = new List<(string, double)>(100_000);
        var errors = 0;
        var rotations = 0;
        var staleAccepted = 0;
        // Seeding with the client's index repeats the same sequence of rolls in each run and gives
        // the clients different ones. The Guid in the device name still makes every run's devices
        // new.
        var rng = new Random(index);
        var device = "load-" + index + "-" + Guid.NewGuid().ToString("N");
        var token = "";

        // A random offset within the first interval spreads the paced clients out, so they don't
        // all send at the same moment.
        var planned = Stopwatch.GetTimestamp() + (long)(interval.TotalSeconds * Stopwatch.Frequency * rng.NextDouble());

        // The data of the latest accepted reply, kept for the checks after the loop.
        JsonElement lastData = default;

        // Sends one request and returns whether the server accepted it, which takes both HTTP 200
        // and code 1 in the body. It updates the captured token, counters and planned time, so
        // calls must not overlap. It also disposes the request, so a request can be passed in just
        // once.
        async Task<bool> Send(string kind, HttpRequestMessage request, bool isValidation = false, bool expectRefusal = false)
        {
            var start = Stopwatch.GetTimestamp();
            if (interval > TimeSpan.Zero)
            {
                // Paced: wait for this request's planned time (a late timer only delays the send; latency counts
                // from the send, so the figures are the server's and not the client's timer).
                var wait = Stopwatch.GetElapsedTime(start, planned);
                if (wait > TimeSpan.Zero)
                {
                    await Task.Delay(wait);
                }

                start = Stopwatch.GetTimestamp();
                // The next slot counts from the previous slot, not from the send, so small timer
                // delays don't add up. The Max drops missed slots instead of sending a burst: slot
                // 100 ms, interval 50 ms, sent at 180 ms gives 180, not 150.
                planned = Math.Max(planned + (long)(interval.TotalSeconds * Stopwatch.Frequency), start);
            }

            try
            {
                using var response = await http.SendAsync(request);
                var body = await response.Content.ReadAsByteArrayAsync();
                // Decided when the reply arrives, so a request sent during warm-up but answered
                // after it is measured. Errors are counted during warm-up too.
                var measured = DateTime.UtcNow >= measureFrom;
                if (measured)
                {
                    // Taken once the whole body has been read and before it is parsed, so the
                    // client's JSON work is not in the figure.
                    var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    latencies.Add(ms);
                    samples.Add((kind, ms));
                }
                using var doc = JsonDocument.Parse(body);
                var ok = response.StatusCode == HttpStatusCode.OK && doc.RootElement.GetProperty("code").GetInt32() == 1;
                if (ok && isValidation)
                {
                    // Replaces the token that Get uses by default, so every request built from
                    // here on carries the new one.
                    token = doc.RootElement.GetProperty("data").GetProperty("token").GetString()!;
                }

                if (ok)
                {
                    // The document is disposed when Send returns; the clone outlives it.
                    lastData = doc.RootElement.GetProperty("data").Clone();
                }

                // A proper refusal is HTTP 200 with a code other than 1. Code 1 means the retired
                // token was accepted, and any other HTTP status is an error.
                if (expectRefusal)
                {
                    staleAccepted += ok ? 1 : 0;
                    errors += response.StatusCode == HttpStatusCode.OK ? 0 : 1;
                }
                else if (!ok)
                {
                    errors++;
                }

                return ok;
            }
            catch (Exception e) when (e is HttpRequestException or JsonException or TaskCanceledException)
            {
                // A failed connection, a timeout or an unreadable body costs one error and the
                // client carries on. Other exception types pass through Task.WhenAll and end the
                // run.
                errors++;
                return false;
            }
            finally
            {
                request.Dispose();
            }
        }

        HttpRequestMessage Validation()
        {
            // The device name goes in without escaping, which holds because it consists of
            // letters, digits and hyphens.
            var body = "{\"device\":{\"androidId\":\"" + device + "\",\"brand\":\"Desktop\",\"isEmulator\":0,\"isRoot\":0}}";
            var request = new HttpRequestMessage(HttpMethod.Post, baseUrl + "/auth/device")
            {
                Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["param"] = cipher.Encrypt(body) }),
            };
            request.Headers.Add("rcs", LocalServerOptions.DefaultRcs);
            request.Headers.Add("platform", "2");
            return request;
        }

        // Builds uploads as well as downloads: both are GET requests, with the record enciphered
        // in the query. The token is read when the request is built, not when it is sent, and
        // withToken overrides it.
        HttpRequestMessage Get(string path, object? record = null, string? withToken = null)
        {
            var url = baseUrl + path + (record == null ? "" : "?param=" + cipher.EncryptForQuery(JsonSerializer.Serialize(record)));
            var request = new HttpRequestMessage(HttpMethod.Get, url);
            request.Headers.TryAddWithoutValidation("token", withToken ?? token);
            return request;
        }

        // Must come first: the token is empty until a validation succeeds.
        await Send("validate", Validation(), isValidation: true);
        var revenue = 100L;
        string? lastMap = null;
        var lastHouses = new Dictionary<int, string>();
        while (DateTime.UtcNow < stop)
        {
            // Shares of the mix: 5% validation, 20% map uploads, 20% house uploads, 10% plot
            // uploads, and 15% for each of the three downloads.
            var roll = rng.Next(100);
            // Grows by at least 1 each turn, so no two map uploads of a client are alike and an
            // outdated map cannot pass the final check.
            revenue += rng.Next(1, 1_000_000);
            if (roll < 5)
            {
                // Copied before the validation, which overwrites token when it succeeds.
                var retired = token;
                if (await Send("validate", Validation(), isValidation: true))
                {
                    rotations++;
                    // Revenue starts at 100 and grows, so a map with 0 differs from every regular
                    // upload. If the server stored it, the final map check would notice as well.
                    await Send("retiredToken", Get("/building/map/updateMap", new { map = 1001, mapData = MapJson(0) }, retired), expectRefusal: true);
                }
            }
            else if (roll < 25)
            {
                var mapData = MapJson(revenue);
                // Remembered only once acknowledged; after a failed upload the earlier map remains
                // the expected one.
                if (await Send("uploadMap", Get("/building/map/updateMap", new { map = 1001, mapData })))
                {
                    lastMap = mapData;
                }
            }
            else if (roll < 45)
            {
                var house = rng.Next(1, 13);
                var houseData = HouseJson(house, rng.Next(1, 200));
                if (await Send("uploadHouse", Get("/building/house/updateHouse", new { map = 1001, area = 101, house, houseData })))
                {
                    // A later upload of the same house replaces the earlier one, so each house
                    // number is checked once, against its newest data.
                    lastHouses[house] = houseData;
                }
            }
            else if (roll < 55)
            {
                await Send("uploadArea", Get("/building/area/updateArea", new { map = 1001, area = 101, areaData = "{\"holdLst\":[\"A_ComYield\",\"InLand_A3_Auto\"],\"hadCompleteLst\":[\"InLand_A1_Yield\"]}" }));
            }
            else if (roll < 70)
            {
                await Send("getMaps", Get("/building/map/getMapData"));
            }
            else if (roll < 85)
            {
                await Send("getHouses", Get("/building/house/getHouseData"));
            }
            else
            {
                await Send("getAreas", Get("/building/area/getAreaData"));
            }
        }

        // The end: with the client's current token, the server hands back its last acknowledged uploads.
        var expected = (lastMap == null ? 0 : 1) + lastHouses.Count;
        var present = 0;
        // If this download fails, present stays below expected and the run fails on that as well
        // as on the error.
        if (lastMap != null && await Send("checkMaps", Get("/building/map/getMapData")))
        {
            foreach (var row in lastData.GetProperty("mapList").EnumerateArray())
            {
                present += row.GetProperty("mapData").GetString() == lastMap ? 1 : 0;
            }
        }

        if (lastHouses.Count > 0 && await Send("checkHouses", Get("/building/house/getHouseData")))
        {
            foreach (var row in lastData.GetProperty("houseList1001").EnumerateArray())
            {
                // Rows for houses this client did not upload add nothing. The text must match
                // character for character, so the server has to return houseData exactly as sent.
                present += lastHouses.TryGetValue(row.GetProperty("house").GetInt32(), out var text) && row.GetProperty("houseData").GetString() == text ? 1 : 0;
            }
        }

        return new ClientResult(latencies, errors, samples, rotations, staleAccepted, expected, present);
    }

    private static string MapJson(long revenue) =>
        "{\"curMapId\":1001,\"mapType\":1001,\"islock\":false,\"isAutoBuyWorker\":false,\"totalRevenue\":\"" + revenue
        + "\",\"totalRevenueRate\":\"12\",\"workersPrice\":\"3\",\"offLineMultiple\":1,\"offlineTime\":120,\"lockPlotA\":false,\"lockPlotB\":true,\"globalYieldMul\":1}";

    private static string HouseJson(int house, int level) =>
        "{\"level\":" + level + ",\"buildPower\":\"0\",\"buildingYield\":\"" + (level * 10) + "\",\"buildingYieldOffset\":2.5,\"updatePrice\":\"120\",\"viewUpdatePrice\":\"120\",\"extraMul\":1,\"isBuild\":true,\"isBuildComplete\":true,\"isAuto\":false,\"type\":\"InLand_A" + house + "\"}";

    private static string LoadAverage()
    {
        try
        {
            // The first field of /proc/loadavg is the one-minute average. Systems without that
            // file report n/a.
            return File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "n/a";
        }
        catch (IOException)
        {
            return "n/a";
        }
    }

    /// <summary>
    /// Reads the value after the option's name. A missing, unreadable, zero or negative value gives
    /// the fallback, so --rate 0 means the same as leaving it out.
    /// </summary>
    private static int IntArg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }
}
