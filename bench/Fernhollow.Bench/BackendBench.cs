/*
 * Measures the client-side cost of a backend call with no network involved: serialising and
 * enciphering a small house upload, and parsing a reply of 42 houses into a typed list. Setup
 * builds the reply text once beforehand, so ReadHouseReply times the reading alone.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Fernhollow.Backend;
using Fernhollow.Backend.Wire;
using Fernhollow.Framework.Util;

namespace Fernhollow.Bench;

/// <summary>The client's work per backend call: writing and enciphering a request, reading a reply.</summary>
[MemoryDiagnoser]
public class BackendBench
{
    private readonly ReqBuildingInfo request = new() { map = 1001, area = 102, house = 4, houseData = "{\"type\":\"InLand_B4\",\"level\":12,\"buildingYield\":\"123456789\"}" };
    private string houseReply = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringBuilder("{\"code\":1,\"message\":\"ok\",\"data\":{\"listNum1001\":42,\"listNum1002\":0,\"listNum1003\":0,\"houseList1001\":[");
        for (int i = 0; i < 42; i++)
        {
            // Areas cycle through 101 to 104 while house numbers run down from 42 to 1. houseData
            // is JSON escaped inside a JSON string, so its quotes need two levels of escaping
            // here.
            text.Append(i == 0 ? string.Empty : ",").Append("{\"map\":1001,\"area\":").Append(101 + (i % 4)).Append(",\"house\":").Append(42 - i)
                .Append(",\"getReward\":true,\"tripleReward\":false,\"houseData\":\"{\\\"level\\\":7,\\\"buildingYield\\\":\\\"99999\\\"}\"}");
        }

        houseReply = text.Append("]}}").ToString();
    }

    [Benchmark]
    public string EncodeRequest() => NetManager.Encrypt(JsonUtil.ObjToJson(request));

    [Benchmark]
    public int ReadHouseReply()
    {
        WireJson.TryReadEnvelope(houseReply, out var rsp);
        rsp.data.TryGetList<RspBuildingCfg>("houseList1001", out var list);
        // Returning the count keeps the parsing from being optimised away as unused.
        return list.Count;
    }
}
