using MemoGrid.Config;

namespace MemoGrid.Dialogs;

/// What an answer keeps in the store.
public sealed partial class ServerMessage
{
    // An answer is stored at once against the file's latest state: another running copy
    // may have dealt with a newer message meanwhile, and its id must not go back. The store may
    // run an answer again on a later try, so each carries its message's id.
    private void StoreDismissed()
    {
        int id = mMessageId;
        Prefs.Update(store =>
        {
            int stored = StoredKeys.ServerMessageId.Get(store);
            StoredKeys.ServerMessageId.Set(store, Math.Max(stored, id));
            StoredKeys.ServerMessagePostpone.Set(store, 0);
        });
    }

    private void StorePostponed()
    {
        int id = mMessageId;
        Prefs.Update(store =>
        {
            StoredKeys.ServerMessagePostponeId.Set(store, id);
            StoredKeys.ServerMessagePostpone.Set(store, 5);
        });
    }
}
