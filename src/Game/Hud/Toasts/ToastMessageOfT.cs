using OreExpress.Engine;

namespace OreExpress.Hud;

/// <summary>A toast queue whose records are plain <see cref="MessageData{T}"/>.</summary>
public class ToastMessage<T> : ToastMessage<T, MessageData<T>>
    where T : Component;
