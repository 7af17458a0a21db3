internal static class JsonChecks
{
    public static void Run(AotChecks checks)
    {
    }
}
