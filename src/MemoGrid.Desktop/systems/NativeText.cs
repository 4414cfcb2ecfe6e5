namespace MemoGrid.Desktop.Systems;

/// Text for the systems' C calls.
internal static class NativeText
{
    /// UTF-8 with the closing zero byte.
    public static byte[] Utf8Z(string text)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }
}
