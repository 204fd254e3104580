// The system keeps process-wide state (settings, loaded images, the dialog flag); tests bind a fresh engine one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
