using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fernhollow.Framework.Util;

namespace Fernhollow.Bench;

/// <summary>Money texts at three sizes: formatting and reading back.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameworkBench
{
    private BigInteger value;
    private string text = string.Empty;

    /// <summary>Decimal exponent of the value: 10^6, 10^45, 10^2000, and 10^2100, past the last money unit.</summary>
    [Params(6, 45, 2000, 2100)]
    public int Exponent { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // A value with varied digits: 1.23456789... x 10^Exponent.
        var digits = new char[Exponent + 1];
        for (int i = 0; i < digits.Length; i++)
        {
            digits[i] = (char)('1' + (i % 9));
        }

        value = BigInteger.Parse(new string(digits));
        text = UtilManager.FormatCurrencyToOneDigit(value);
    }

    [Benchmark]
    public string FormatCurrency() => UtilManager.FormatCurrency(value);

    [Benchmark]
    public string FormatCurrencyToOneDigit() => UtilManager.FormatCurrencyToOneDigit(value);

    [Benchmark]
    public BigInteger GetNumFromFormat() => UtilManager.GetNumFromFormat(text);
}
