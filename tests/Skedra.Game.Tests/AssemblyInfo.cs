// Each test builds its own engine host and game context (carried by its flow), so tests run in parallel;
// the few that change process-wide services join the ProcessServices collection.
