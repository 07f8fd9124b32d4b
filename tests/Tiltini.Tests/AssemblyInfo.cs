// Each test class runs beside the others: every game keeps its state on its own runtime (see PerRuntime),
// and the log's captures and sink follow the test that set them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
