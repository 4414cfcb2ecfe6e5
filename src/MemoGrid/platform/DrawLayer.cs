namespace MemoGrid.Platform;

/// Drawing layers, back to front: screen interface, modal windows, advert overlays.
public enum DrawLayer { Interface = 0, Modal = 1, Overlay = 2 }
