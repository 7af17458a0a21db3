internal static class SaveChecks
{
    public static void Run(AotChecks checks)
    {
    }
}
