namespace MemoGrid.Config;

/// A settings file that cannot be used; the message names the file and the key.
public sealed class SettingsException(string message) : Exception(message);
