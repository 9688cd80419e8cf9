namespace Fernhollow.LocalBackend;
public static class Program { public static int Main(string[] args) => 0; }
